namespace Runner.Platform.Tests.Loop;

public class PrepareTests
{
    /// <summary>Notes its preparation and creation; on preparing it can make an object with a probe of its own.</summary>
    public sealed class Ready : SceneBehaviour
    {
        public List<string> Journal = new();
        public string Label = "";
        public bool MakeHelper;

        protected override void OnPrepare()
        {
            Journal.Add(Label + ".Prepare");
            if (!MakeHelper) return;
            var helper = World.CreateObject(Label + "Helper");
            var probe = helper.AddComponent<Probe>();
            probe.Label = Label + "Helper";
            probe.Journal = Journal;
        }

        protected override void OnCreate() => Journal.Add(Label + ".Create");
    }

    private static Ready ReadyOn(SceneObject o, string label, List<string> journal)
    {
        var r = o.AddComponent<Ready>();
        r.Label = label;
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void A_loaded_tree_is_prepared_at_once_switched_off_parts_included_and_each_part_only_once()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        w.LoadScene("S", world =>
        {
            var a = world.CreateObject("A");
            ReadyOn(a, "A", journal);
            var b = world.CreateObject("B", a.Transform);
            b.SetActive(false);
            ReadyOn(b, "B", journal);
        });
        // In the load itself, before any creation call.
        Assert.Equal(["A.Prepare", "B.Prepare"], journal);

        w.Step();
        w.Scene.Find("/A/B")!.SetActive(true);
        w.Step();
        Assert.Equal(["A.Prepare", "B.Prepare", "A.Create", "B.Create"], journal);
    }

    [Fact]
    public void A_copy_is_prepared_when_made_and_a_component_added_in_play_just_before_its_creation()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        var template = w.World.CreateTemplate("T");
        template.SetActive(false);
        ReadyOn(template, "Copy", journal);

        var copy = w.World.Instantiate(template);
        // The copy keeps a journal of its own (copied from the template's, which was never prepared).
        var copied = copy.Get<Ready>()!.Journal;
        Assert.Equal(["Copy.Prepare"], copied);
        copy.SetActive(true);
        Assert.Equal(["Copy.Prepare", "Copy.Create"], copied);
        Assert.Empty(journal);

        // Added in play, outside any build: prepared as it is switched on, right before its creation call.
        var late = w.World.CreateObject("Late").AddComponent<Ready>();
        Assert.Equal([".Prepare", ".Create"], late.Journal);
    }

    [Fact]
    public void Objects_made_while_a_load_is_prepared_join_the_load_and_get_their_calls_with_it()
    {
        var journal = new List<string>();
        var w = new TestWorld();
        w.LoadScene("S", world => ReadyOn(world.CreateObject("A"), "A", journal).MakeHelper = true);
        w.Step();
        Assert.Contains("AHelper.Create", journal);
        Assert.Contains("AHelper.Start", journal);
        Assert.Equal(1, w.Scene.Find("AHelper")!.Get<Probe>()!.Updates);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void An_object_parented_in_play_under_a_loaded_object_with_children_allocates_nothing(int children)
    {
        // As a pooled sound is attached to the player: the player's list of children must not grow in play.
        long ParentOnce()
        {
            var w = new TestWorld();
            w.LoadScene("S", world =>
            {
                var player = world.CreateObject("Player");
                for (var i = 0; i < children; i++) world.CreateObject("Part" + i, player.Transform);
                world.CreateObject("Sound");
            });
            w.Step();
            var player = w.Scene.Find("/Player")!.Transform;
            var sound = w.Scene.Find("/Sound")!.Transform;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sound.SetParent(player, keepWorldPose: true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        ParentOnce(); // the runtime's own first calls
        Assert.Equal(0, ParentOnce());
    }
}
