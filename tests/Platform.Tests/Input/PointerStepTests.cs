namespace Runner.Platform.Tests.Input;

/// <summary>What physics steps see of the pointer when frames (60 a second) and steps (50 a second) do not line up.</summary>
public class PointerStepTests
{
    /// <summary>Writes what each physics step sees: "D@x" for a press, "U@x" for a release, "H@x" while held, "-" otherwise.</summary>
    private sealed class StepProbe : SceneBehaviour
    {
        public readonly List<string> Seen = new();
        public readonly List<int> Frames = new();

        protected override void OnFixedStep()
        {
            var p = Pointer;
            var x = p.Position.X;
            Seen.Add(p.GetButtonDown(0) ? $"D@{x}" : p.GetButtonUp(0) ? $"U@{x}" : p.GetButton(0) ? $"H@{x}" : "-");
            Frames.Add(Time.FrameCount);
        }

        public IEnumerable<string> Edges => Seen.Where(s => s[0] is 'D' or 'U');
    }

    private static (TestWorld W, StepProbe Probe) Build(int phase)
    {
        var w = new TestWorld();
        var probe = w.Add<StepProbe>("Probe");
        // Frames of 1/60 s against steps of 1/50 s: one frame in six runs no step; the phase picks where the script falls.
        w.Step(1 + phase);
        probe.Seen.Clear();
        probe.Frames.Clear();
        return (w, probe);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_press_and_a_release_in_consecutive_frames_are_both_seen_by_the_steps_in_order_at_every_phase(int phase)
    {
        var (w, probe) = Build(phase);
        w.Press(300, 200).Step();
        w.MoveTo(320, 200).Release().Step();
        w.Step(3);
        Assert.Equal(new[] { "D@300", "U@320" }, probe.Edges);
        Assert.Equal("-", probe.Seen[^1]);
    }

    [Fact]
    public void Among_the_phases_there_is_one_where_the_press_and_the_release_fall_between_the_same_two_steps()
    {
        var both = 0;
        for (var phase = 0; phase < 6; phase++)
        {
            var (w, probe) = Build(phase);
            var pressFrame = w.Time.FrameCount + 1;
            w.Press(300, 200).Step();
            w.Release().Step();
            w.Step(2);
            // No step ran in the frame of the press: the press and the release reach the steps together.
            if (!probe.Frames.Contains(pressFrame)) both++;
            Assert.Equal(new[] { "D@300", "U@300" }, probe.Edges);
        }
        Assert.Equal(1, both);
    }

    [Fact]
    public void Edges_from_frames_without_steps_reach_the_next_steps_one_a_step_with_where_they_happened()
    {
        var (w, probe) = Build(0);
        w.Time.Scale = 0f; // paused: frames run, steps do not
        w.Press(100, 50).Step();
        w.MoveTo(140, 50).Release().Step();
        w.Press(600, 50).Step();
        w.MoveTo(650, 50).Step();
        Assert.Empty(probe.Seen);
        Assert.Equal(3, w.World.Pointer.PendingStepEdges);
        w.Time.Scale = 1f;
        w.Step(1, 0.08f); // four steps in one frame
        Assert.Equal(new[] { "D@100", "U@140", "D@600", "H@650" }, probe.Seen);
        Assert.Equal(0, w.World.Pointer.PendingStepEdges);
    }

    [Fact]
    public void A_long_burst_of_taps_without_steps_keeps_the_latest_edges_and_ends_in_the_pointer_state()
    {
        var (w, probe) = Build(0);
        w.Time.Scale = 0f;
        for (var i = 0; i < 20; i++)
        {
            w.Press(i, 0).Step();
            w.Release().Step();
        }
        w.Press(99, 0).Step();
        w.Time.Scale = 1f;
        w.Step(1, 0.3f); // as many steps as the frame may hold
        w.Step(10);
        var edges = probe.Edges.ToList();
        Assert.Equal("D@99", edges[^1]);
        Assert.InRange(edges.Count, 3, 16);
        // Whatever was dropped, presses and releases still alternate.
        for (var i = 1; i < edges.Count; i++) Assert.NotEqual(edges[i - 1][0], edges[i][0]);
        Assert.Equal("H@99", probe.Seen[^1]);
    }

    [Fact]
    public void Per_frame_calls_still_see_the_frames_own_press_and_release()
    {
        var w = new TestWorld();
        var frames = new List<string>();
        var o = w.World.CreateObject("Reader");
        var probe = o.AddComponent<Loop.Probe>();
        probe.OnUpdateDo = p => frames.Add(p.Pointer.Down ? "D" : p.Pointer.Up ? "U" : p.Pointer.Held ? "H" : "-");
        w.Step();
        w.Press(10, 10).Step();
        w.Step();
        w.Release().Step();
        w.Step();
        Assert.Equal(new[] { "-", "D", "H", "U", "-" }, frames);
    }
}
