/*
 * Checks that a fault in one behaviour stays contained: the exception ends the call it was thrown
 * in, and the log names the type, the call and the object, folding repeats into one counted entry.
 * It also checks two limits on runaway creation, the nesting depth of copies and the number of
 * objects made in a frame. Small nested behaviours each misbehave in one way; the tests step a
 * TestWorld and compare their public counters with the log and with World's limits.
 */
namespace Runner.Platform.Tests.Loop;

public class GuardTests
{
    private sealed class Faulty : SceneBehaviour
    {
        public int Reached;
        public bool FailCreate;

        protected override void OnCreate()
        {
            if (FailCreate) throw new InvalidOperationException("create failed");
        }

        protected override void OnUpdate()
        {
            // Counted before the throw, so Reached tells how often the call was entered although
            // it does not complete.
            Reached++;
            SceneObject? missing = null;
            // The ! only quiets the compiler; reading Name through the null reference throws at
            // run time.
            _ = missing!.Name;
        }
    }

    [Fact]
    public void An_exception_ends_only_that_call_and_names_the_object_and_type()
    {
        var w = new TestWorld();
        var faulty = w.Add<Faulty>("Broken");
        var healthy = w.Add<Probe>("Fine");
        w.Step(5);
        Assert.Equal(5, faulty.Reached);
        Assert.Equal(5, healthy.Updates);
        var e = Assert.Single(w.Errors);
        Assert.Contains("NullReferenceException in Faulty.OnUpdate", e.Message);
        Assert.Equal("/Broken (Faulty)", e.Context);
        // Five failing frames share one entry whose Count rises to 5, which is why Assert.Single
        // holds above.
        Assert.Equal(5, e.Count);
    }

    private sealed class Needy : SceneBehaviour
    {
        public SceneObject? Target = null;
        public int Before, After;

        protected override void OnUpdate()
        {
            Before++;
            // Require throws on the empty Target before SetActive is reached, so Before climbs to
            // 3 while After stays 0.
            Require(Target).SetActive(false);
            After++;
        }
    }

    [Fact]
    public void A_required_reference_left_empty_ends_the_call_where_it_is_used_and_names_it()
    {
        var w = new TestWorld();
        var needy = w.Add<Needy>("Gate");
        w.Step(3);
        Assert.Equal((3, 0), (needy.Before, needy.After));
        var e = Assert.Single(w.Errors);
        Assert.Contains("MissingReferenceException in Needy.OnUpdate: Needy on '/Gate' has no Target", e.Message);
        Assert.Equal(3, e.Count);
    }

    [Fact]
    public void A_failing_creation_call_still_lets_the_behaviour_run()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("O");
        // The flag has to be set before AddComponent: on an active object outside a load, the
        // creation call runs while the component is being added.
        var f = new Faulty { FailCreate = true };
        o.AddComponent(f);
        w.Step();
        Assert.Equal(1, f.Reached);
        Assert.Contains(w.Errors, e => e.Message.Contains("create failed"));
    }

    [Fact]
    public void An_error_every_frame_stays_bounded_in_the_log()
    {
        var w = new TestWorld();
        w.Add<Faulty>();
        var sink = new CountingSink();
        // The sink joins before the first frame, so its count covers the whole run of failures.
        w.Log.AddSink(sink);
        w.Step(10_000);
        Assert.Single(w.Log.Entries);
        Assert.Equal(10_000, w.Log.Entries.First().Count);
        // The entry's Count keeps the full 10,000 while the sink hears of at most 15 of them, so
        // output does not grow with the number of frames.
        Assert.True(sink.Writes <= 15, $"sink written {sink.Writes} times");
    }

    private sealed class CountingSink : ILogSink
    {
        public int Writes;
        public void Write(LogEntry entry) => Writes++;
    }
    /// <summary>Copies its template as soon as it is created: bound to its own creation, the template copies itself.</summary>
    public sealed class SelfCopier : SceneBehaviour
    {
        public SceneObject? Template;
        /// <summary>
        /// Static because the copies are separate instances and the test needs their total; a test
        /// that reads it must reset it first.
        /// </summary>
        public static int Made;

        protected override void OnCreate()
        {
            Made++;
            // The copy's own OnCreate runs before Instantiate returns, so each copy is made inside
            // its maker's creation call and the recursion goes on until the nesting limit throws.
            if (Template != null) Instantiate(Template);
        }
    }

    [Fact]
    public void A_copy_that_copies_itself_on_creation_stops_at_the_nesting_limit_with_one_logged_fault()
    {
        var w = new TestWorld();
        var template = w.World.CreateTemplate("Spawner");
        template.AddComponent<SelfCopier>().Template = template;
        // Zeroed once the template is complete, so that the count covers just the copies made from
        // here on.
        SelfCopier.Made = 0;

        var first = w.World.Instantiate(template);
        w.Step();

        Assert.Equal(World.MaxInstantiateNesting, SelfCopier.Made);
        Assert.Equal(World.MaxInstantiateNesting, w.Scene.FindAll<SelfCopier>().Count);
        Assert.Equal(1, w.Log.ExceptionCount);
        Assert.True(w.Logged("from inside the making of copies"));
        // The fault at the deepest level does not undo the outer copies; the first one is still
        // alive.
        Assert.False(first.IsDestroyed);
        // Copies made one after another, not inside each other, are not limited.
        template.Get<SelfCopier>()!.Template = null;
        for (var i = 0; i < 2 * World.MaxInstantiateNesting; i++) w.World.Instantiate(template);
        Assert.Equal(1, w.Log.ExceptionCount);
    }

    /// <summary>Makes objects without end in one call: empty ones, or copies of a small tree.</summary>
    public sealed class Flood : SceneBehaviour
    {
        public SceneObject? Template;
        /// <summary>
        /// Raised after a successful creation, so the attempt that gets refused is not counted.
        /// </summary>
        public int Made;

        protected override void OnUpdate()
        {
            // Has no exit of its own: the exception thrown when the frame's budget is spent is
            // what ends the loop.
            while (true)
            {
                if (Template is null) World.CreateObject("Drop");
                else Instantiate(Template);
                Made++;
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void A_call_that_makes_objects_without_end_stops_at_the_frames_budget_and_the_next_frame_may_make_more(int children)
    {
        var w = new TestWorld();
        SceneObject? template = null;
        if (children > 0)
        {
            template = w.World.CreateTemplate("Tree");
            // The root counts as one, so "children" is really the size of the whole tree: 7 gives
            // a root and six leaves, 1 a root alone.
            for (var i = 0; i < children - 1; i++) w.World.CreateTemplate("Leaf", template.Transform);
        }
        var flood = w.Add<Flood>("Flood");
        flood.Template = template;
        w.Step();
        // With 0 there is no template and Flood makes empty objects, which cost one each; Max also
        // avoids a division by zero.
        var size = Math.Max(1, children);
        // Integer division, because a tree that does not fit is refused whole: were the budget
        // 100, trees of 7 would give 14 copies and leave 2 unused.
        Assert.Equal(World.MaxObjectsPerFrame / size, flood.Made);
        Assert.Equal(1, w.Log.ExceptionCount);
        Assert.True(w.Logged($"More than {World.MaxObjectsPerFrame} objects were made in one frame"));
        w.Step();
        // The budget starts afresh with the new frame, so the same number is made again and the
        // total doubles.
        Assert.Equal(2 * (World.MaxObjectsPerFrame / size), flood.Made);
    }
}
