using Zenk_Tools.Interactions;

namespace Zenk_Interactions.Tests;

public class AreaSelectorTests
{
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

    private static Collider[] Cols(TestWorld w, params string[] names) => names.Select(n => w.Scene.Find(n)!.Get<Collider>()!).ToArray();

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
        sphere.SelectedColliders.AddListener(s.Check);
        var a = w.Scene.Find("A")!;
        var aSelections = 0;
        a.Get<Zenk_Selected>()!.SelectedEvent.AddListener(_ => aSelections++);
        for (var i = 0; i < 5; i++) sphere.SelectAroundSelf();
        Assert.Equal(1, aSelections);
        a.Transform.Position = new Vec3(6, 0, 10);
        w.Step();
        sphere.SelectAroundSelf();
        Assert.Equal(new[] { "selected A", "not A", "selected B" }, seen);
        s.DisableComponent = true;
        sphere.SelectAroundSelf();
        Assert.Equal("not B", seen[^1]);
        Assert.Null(s.SelectedObject);
        s.DisableComponent = false;
        s.Check([]);
        Assert.Null(s.SelectedObject);
    }
}
