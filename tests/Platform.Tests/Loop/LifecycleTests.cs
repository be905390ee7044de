/*
 * Checks the order and number of lifecycle calls as a scene starts and as a behaviour, its object
 * or its parent is switched off and on. SceneOf loads a chain of nested objects whose Probes share
 * one journal, so that calls can be ordered across objects; other tests add a single Probe and
 * read its own list. Creation and enabling come first, Start waits for the first frame the
 * behaviour is enabled in, and updates follow.
 */
namespace Runner.Platform.Tests.Loop;

public class LifecycleTests
{
    /// <summary>
    /// Nests each label under the one before, so "A", "B" gives /A/B. Labels and the shared journal
    /// can be set after AddComponent because creation calls of a load wait for the first Step.
    /// </summary>
    private static (TestWorld, List<string>) SceneOf(params string[] labels)
    {
        var journal = new List<string>();
        var w = new TestWorld();
        w.LoadScene("S", world =>
        {
            SceneObject? parent = null;
            foreach (var l in labels)
            {
                var o = world.CreateObject(l, parent?.Transform);
                var p = o.AddComponent<Probe>();
                p.Label = l;
                p.Journal = journal;
                parent = o;
            }
        });
        return (w, journal);
    }

    [Fact]
    public void Scene_start_runs_every_creation_before_any_first_frame_call()
    {
        var (w, journal) = SceneOf("A", "B", "C");
        Assert.Empty(journal);
        w.Step();
        var firstStart = journal.FindIndex(e => e.EndsWith(".Start"));
        var lastCreate = journal.FindLastIndex(e => e.EndsWith(".Create"));
        Assert.True(lastCreate < firstStart, string.Join(", ", journal));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".Create")));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".Enable")));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".Start")));
        // Each behaviour is enabled right after its own creation.
        Assert.Equal(journal.IndexOf("A.Create") + 1, journal.IndexOf("A.Enable"));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void Disabling_stops_per_frame_calls_and_enabling_resumes_without_a_second_start()
    {
        var (w, journal) = SceneOf("A");
        w.Step();
        var probe = w.Scene.FindFirst<Probe>()!;
        probe.Enabled = false;
        w.Step(3);
        // The one update dates from before the switch-off; the three steps since added none.
        Assert.Equal(1, probe.Updates);
        Assert.Contains("A.Disable", journal);
        probe.Enabled = true;
        w.Step(2);
        Assert.Equal(3, probe.Updates);
        Assert.Single(journal, "A.Start");
        // Enable is noted a second time after the switch, while Start stays single.
        Assert.Equal(2, journal.Count(e => e == "A.Enable"));
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("X");
        // Handed over with its label already set, since Create and Enable are noted during
        // AddComponent itself and would otherwise lack the "X".
        var p = (Probe)o.AddComponent(new Probe { Label = "X" });
        p.Enabled = false;
        w.Step(2);
        Assert.DoesNotContain("X.Start", p.Journal);
        p.Enabled = true;
        w.Step();
        Assert.Equal(new[] { "X.Create", "X.Enable", "X.Disable", "X.Enable", "X.Start", "X.Update" }, p.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_children_and_reactivating_resumes_them()
    {
        var (w, journal) = SceneOf("A", "B");
        w.Step();
        var a = w.Scene.Find("A")!;
        var b = w.Scene.Find("/A/B")!.Get<Probe>()!;
        a.SetActive(false);
        Assert.False(b.Object.IsActiveInHierarchy);
        // The child's own flag stays true when a parent is switched off; the state in the
        // hierarchy is what stops its calls.
        Assert.True(b.Object.IsActive);
        w.Step(2);
        Assert.Equal(1, b.Updates);
        Assert.Contains("B.Disable", journal);
        a.SetActive(true);
        w.Step();
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_activated()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Late");
        // Has to come before AddComponent, or the Probe would be created at once.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Label = "L";
        w.Step();
        Assert.Empty(p.Journal);
        o.SetActive(true);
        // SetActive makes these two calls before it returns; Start and Update wait for the next
        // Step.
        Assert.Equal(new[] { "L.Create", "L.Enable" }, p.Journal);
        w.Step();
        Assert.Equal(new[] { "L.Create", "L.Enable", "L.Start", "L.Update" }, p.Journal);
    }

    [Fact]
    public void Only_overridden_calls_are_listed()
    {
        var w = new TestWorld();
        w.Add<Quiet>();
        w.Add<Probe>();
        w.Step();
        // Quiet overrides nothing, so the Probe alone is on the list of behaviours to update.
        Assert.Equal(1, w.World.UpdatingBehaviours);
    }

    private sealed class Quiet : SceneBehaviour;
}
