/*
 * Checks a selector that picks, from an array of colliders, the candidate best lined up with its
 * head, within a distance, a view angle and a free line of sight. Some tests call Check directly
 * with a chosen array; others connect it to SelectedColliders of an overlap sphere, so that
 * SelectAroundSelf gathers the colliders and passes them on. The selector remembers its current
 * object between calls, so most tests are a sequence in which an earlier selection has to be kept,
 * replaced or dropped. Objects created or moved during a test are followed by a Step before the
 * next check.
 */
using Zenk_Tools.Interactions;

namespace Zenk_Interactions.Tests;

public class AreaSelectorTests
{
    /// <summary>
    /// Candidates are written as "name,x,z" and separated by semicolons; an empty string gives
    /// none. Selector sits at the origin facing +Z and serves as both source and head, so a
    /// candidate's angle follows from x / z.
    /// </summary>
    private static (TestWorld, Zenk_RaycastAreaSelector, Zenk_OverlapSphere) Rig(string candidates, bool wall = false)
    {
        var w = new TestWorld();
        var objects = string.Join("\n", candidates.Split(';', StringSplitOptions.RemoveEmptyEntries).Select((c, i) =>
        {
            var p = c.Split(',');
            return $$"""
                  - name: {{p[0]}}
                    position: [{{p[1]}}, 0, {{p[2]}}]
                    layer: Targets
                    components:
                      - type: SphereCollider
                        Radius: 0.3
                      - type: Zenk_Selected
                """;
        }));
        var wallYaml = wall ? """
                  - name: Wall
                    position: [0, 0, 5]
                    layer: Walls
                    components:
                      - type: BoxCollider
                        Size: [20, 4, 0.5]
                """ : "";
        w.LoadYamlClean(
            ("project.yaml", "scenes: [Test]\nlayers: { 8: Targets, 9: Walls }\n"),
            ("scenes/Test.scene.yaml", $$"""
            objects:
              - name: Selector
                components:
                  - type: Zenk_RaycastAreaSelector
                    _SelectSourceObject: /Selector
                    _SelectHeadObject: /Selector
                    lineCastMask: [Walls]
                  - type: Zenk_OverlapSphere
                    Radius: 40
                    OnlyCollideThisLayers: [Targets]
            {{objects}}
            {{wallYaml}}
            """));
        w.Step();
        return (w, w.Scene.FindFirst<Zenk_RaycastAreaSelector>()!, w.Scene.FindFirst<Zenk_OverlapSphere>()!);
    }

    /// <summary>
    /// Keeps the order of the names, which decides ties. A name missing from the scene ends the
    /// test with an exception.
    /// </summary>
    private static Collider[] Cols(TestWorld w, params string[] names) => names.Select(n => w.Scene.Find(n)!.Get<Collider>()!).ToArray();

    /// <summary>
    /// In the first case A is straight ahead at 0 degrees and B at about 17, so A wins. In the case
    /// with B at 29, A lies at about 39 degrees and is ruled out, while B is just inside the limit
    /// of 30.
    /// </summary>
    [Theory]
    [InlineData("A,0,10;B,3,10", "A,B", "A")]
    [InlineData("A,3,10;B,0.5,10", "A,B", "B")]
    [InlineData("A,2,10;B,-2,10", "A,B", "A")]          // a tie goes to the first in the array
    [InlineData("A,2,10;B,-2,10", "B,A", "B")]
    [InlineData("A,0,-5", "A", "")]                     // behind the source
    [InlineData("A,0,30", "A", "")]                     // exactly at the distance limit
    [InlineData("A,8,10;B,0,29", "A,B", "B")]           // A is outside the view angle
    [InlineData("", "", "")]
    public void The_best_lined_up_candidate_is_selected(string layout, string order, string expected)
    {
        var (w, s, _) = Rig(layout);
        var names = order.Split(',', StringSplitOptions.RemoveEmptyEntries);
        s.Check(Cols(w, names));
        Assert.Equal(expected, s.SelectedObject?.Name ?? "");
    }

    [Fact]
    public void A_wall_on_the_line_of_sight_blocks_and_drops_the_selection()
    {
        var (w, s, _) = Rig("A,0,10");
        s.Check(Cols(w, "A"));
        Assert.Equal("A", s.SelectedObject?.Name);
        var wall = w.World.CreateObject("Wall");
        // Layer 9 is Walls, the one layer in lineCastMask, and z = 5 puts the box halfway to A. On
        // another layer it would not count as an obstacle.
        wall.Layer = 9;
        wall.Transform.Position = new Vec3(0, 0, 5);
        wall.AddComponent<BoxCollider>().Size = new Vec3(20, 4, 0.5f);
        w.Step();
        s.Check(Cols(w, "A"));
        Assert.Null(s.SelectedObject);
        Assert.False(w.Scene.Find("A")!.Get<Zenk_Selected>()!.SelectedNow);
    }

    [Fact]
    public void Switching_best_candidates_deselects_then_selects_in_order_and_holds_steady()
    {
        var (w, s, sphere) = Rig("A,0,10;B,3,10");
        var seen = new List<string>();
        s.SelectedObjectEvent.AddListener(o => seen.Add($"selected {o.Name}"));
        s.NotSelectedObjectEvent.AddListener(o => seen.Add($"not {o.Name}"));
        // From here each gather by the sphere runs Check with what it found.
        sphere.SelectedColliders.AddListener(s.Check);
        var a = w.Scene.Find("A")!;
        var aSelections = 0;
        a.Get<Zenk_Selected>()!.SelectedEvent.AddListener(_ => aSelections++);
        // Five gathers with the same winner must notify it once.
        for (var i = 0; i < 5; i++) sphere.SelectAroundSelf();
        Assert.Equal(1, aSelections);
        // A now lies at about 31 degrees against B's 17, so B takes over, and A must be deselected
        // before B is selected.
        a.Transform.Position = new Vec3(6, 0, 10);
        w.Step();
        sphere.SelectAroundSelf();
        Assert.Equal(new[] { "selected A", "not A", "selected B" }, seen);
        s.DisableComponent = true;
        // With the component disabled, this check still has work to do: it releases B instead of
        // leaving it marked as selected.
        sphere.SelectAroundSelf();
        Assert.Equal("not B", seen[^1]);
        Assert.Null(s.SelectedObject);
        s.DisableComponent = false;
        s.Check([]);
        Assert.Null(s.SelectedObject);
    }

    [Fact]
    public void A_candidate_exactly_at_the_view_angle_does_not_qualify()
    {
        var (w, s, _) = Rig("A,2,10");
        var head = w.World.CreateObject("Head");
        // Moves the head away from the source, so the vector to A becomes (5, 0, 10), about 26.6
        // degrees from forward. The angle is thus measured from the head.
        head.Transform.Position = new Vec3(-3, 0, 0);
        s._SelectHeadObject = head;
        // Computed with MathX.Angle rather than written as a number, so that the limit can equal
        // the candidate's angle exactly. Equality must fail and 0.01 more must pass.
        var exact = MathX.Angle(new Vec3(2, 0, 10) - head.Transform.Position, head.Transform.Forward);
        s.AngleGrab = exact;
        s.Check(Cols(w, "A"));
        Assert.Null(s.SelectedObject);
        s.AngleGrab = exact + 0.01f;
        s.Check(Cols(w, "A"));
        Assert.Equal("A", s.SelectedObject?.Name);
    }

    [Fact]
    public void The_gate_fields_at_or_below_the_threshold_stop_all_selection()
    {
        var (w, s, _) = Rig("A,0,10");
        s.Check(Cols(w, "A"));
        Assert.Equal("A", s.SelectedObject?.Name);
        // Equal to the threshold is the edge case: the gate opens just above it, and a closed gate
        // also drops what was selected.
        s.LookPercentage = s.threshold;
        s.Check(Cols(w, "A"));
        Assert.Null(s.SelectedObject);
    }

    [Fact]
    public void Without_a_source_or_a_head_the_selection_stays_as_it_is_with_a_warning()
    {
        var (w, s, _) = Rig("A,0,10;B,1,10");
        var a = w.Scene.Find("A")!.Get<Zenk_Selected>()!;
        s.Check(Cols(w, "A"));
        var source = s._SelectSourceObject;
        s._SelectSourceObject = null;
        // An empty array would normally deselect A. Without a source the check has to stop before
        // that point.
        s.Check([]);
        Assert.True(a.SelectedNow);
        Assert.Equal("A", s.SelectedObject?.Name);
        Assert.True(w.Logged("no _SelectSourceObject"));
        s._SelectSourceObject = source;
        s._SelectHeadObject = null;
        // B alone is offered, so both a switch to B and a release of A would show if the check
        // went on without a head.
        s.Check(Cols(w, "B"));
        Assert.True(a.SelectedNow);
        Assert.False(w.Scene.Find("B")!.Get<Zenk_Selected>()!.SelectedNow);
        Assert.True(w.Logged("no _SelectSourceObject") && w.Logged("no _SelectHeadObject"));
    }

    /// <summary>Counts the raw selection calls, which Zenk_Selected would fold into one.</summary>
    public sealed class Counting : SceneBehaviour, Zenk_Tools.Interface.ISelectable<SceneObject>
    {
        /// <summary>
        /// Kept apart so that the test can tell repeated selections from a missing or repeated
        /// deselection.
        /// </summary>
        public int Selections, Deselections;

        public void Selected(SceneObject damageTaken) => Selections++;

        public void NotSelected(SceneObject value) => Deselections++;
    }

    [Fact]
    public void The_same_winner_is_told_once_and_an_empty_sphere_deselects_it()
    {
        var (w, s, sphere) = Rig("");
        var o = w.World.CreateObject("C");
        // Layer 8 is Targets, the layer the sphere looks for; on the default layer C would never
        // be gathered.
        o.Layer = 8;
        o.Transform.Position = new Vec3(0, 0, 10);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var counting = o.AddComponent<Counting>();
        w.Step();
        var raised = new List<int>();
        // Notes the array length of every raise, including an empty one.
        sphere.SelectedColliders.AddListener(c => raised.Add(c.Length));
        sphere.SelectedColliders.AddListener(s.Check);
        for (var i = 0; i < 4; i++) sphere.SelectAroundSelf();
        Assert.Equal((1, 0), (counting.Selections, counting.Deselections));
        // A centre 500 units away is far beyond the radius of 40. The sphere must still raise its
        // event with an empty array, since that is how the selector learns that C is gone.
        sphere.SelectRadius(new Vec3(500, 0, 0));
        Assert.Equal(0, raised[^1]);
        Assert.Equal((1, 1), (counting.Selections, counting.Deselections));
        Assert.Null(s.SelectedObject);
    }

    [Fact]
    public void Gathering_every_frame_allocates_nothing_once_each_count_has_been_met()
    {
        var (w, s, sphere) = Rig("A,0,10;B,3,10");
        var seen = new List<string>();
        sphere.SelectedColliders.AddListener(c => seen.Add(string.Join(",", c.Select(x => x.Object.Name))));
        sphere.SelectAroundSelf();
        // Moving the centre still finds both colliders, so this repeats a count of 2 that has been
        // met before.
        sphere.SelectRadius(new Vec3(0, 0, 10.5f));
        Assert.Equal(["A,B", "A,B"], seen);
        var listener = new Action<Collider[]>(s.Check);
        // The logging listener builds strings and would itself allocate, so it goes before the
        // measurement.
        sphere.SelectedColliders.RemoveAllListeners();
        sphere.SelectedColliders.AddListener(listener);
        // One run with the final listener comes before the measurement, so first-use allocations
        // are not counted.
        sphere.SelectAroundSelf();
        Assert.Equal(0, Allocations.Steady(sphere.SelectAroundSelf, 100));
        Assert.Equal("A", s.SelectedObject!.Name);

        // Fewer colliders: an array of that size, with only those in it.
        w.Scene.Find("B")!.SetActive(false);
        // The step comes between deactivating B and gathering again. The result must then be an
        // array of length 1, not one of length 2 with a stale or empty slot.
        w.Step();
        var got = Array.Empty<Collider>();
        sphere.SelectedColliders.AddListener(c => got = c);
        sphere.SelectAroundSelf();
        Assert.Equal(["A"], got.Select(c => c.Object.Name));
    }
}
