/*
 * Checks how prefabs become objects in a loaded scene: copies with overrides, prefabs inside
 * prefabs, variants of a base, cycles and templates that refer to themselves. Each test hands YAML
 * texts to a fresh TestWorld, first looks at the returned errors and then walks the scene's
 * objects. The Slot text is the shared base prefab; its references point into itself, which lets
 * the tests see whether each copy gets its own targets.
 */
namespace Runner.Platform.Tests.Data;

public class PrefabTests
{
    /// <summary>
    /// The references start at /CrowdSlot, the prefab's own root name. Copies are called Slot1,
    /// Slot2 or BigSlot, so these paths only work when they are resolved inside the copy and not
    /// looked up in the scene.
    /// </summary>
    private const string Slot = """
        name: CrowdSlot
        tag: Player
        components:
          - type: Marker
            Id: 1
          - type: Refs
            Target: /CrowdSlot/Hand
            Marker: /CrowdSlot#Marker
        children:
          - name: Hand
            components:
              - type: Marker
                Id: 2
        """;

    [Fact]
    public void Prefab_copies_take_overrides_of_object_keys_components_and_children()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("prefabs/CrowdSlot.prefab.yaml", Slot),
            ("scenes/Test.scene.yaml", """
                objects:
                  - name: Player
                    children:
                      - prefab: CrowdSlot
                        name: Slot1
                        position: [0, 1, -0.6]
                        components:
                          - type: Marker
                            Id: 10
                          - type: DataProbe
                        children:
                          - name: Hand
                            active: false
                          - name: Extra
                      - prefab: CrowdSlot
                        name: Slot2
                """));
        Assert.Equal("", string.Join("\n", errors));
        var s1 = w.Scene.Find("/Player/Slot1")!;
        var s2 = w.Scene.Find("/Player/Slot2")!;
        Assert.Equal("Player", s1.Tag);
        Assert.Equal(new Vec3(0, 1, -0.6f), s1.Transform.LocalPosition);
        // An override of a component type the prefab already has is merged into it: Slot1 gets Id
        // 10, while Slot2 keeps the prefab's 1.
        Assert.Equal(10, s1.Get<Marker>()!.Id);
        Assert.Equal(1, s2.Get<Marker>()!.Id);
        Assert.NotNull(s1.Get<DataProbe>());
        Assert.Null(s2.Get<DataProbe>());
        // Children are matched by name: the Hand entry changes the prefab's own Hand, and Extra,
        // which matches nothing, is added after it.
        Assert.Equal(["Hand", "Extra"], s1.Transform.Children.Select(c => c.Object.Name));
        Assert.False(s1.Transform.Find("Hand")!.Object.IsActive);
        Assert.True(s2.Transform.Find("Hand")!.Object.IsActive);
        // References inside a prefab point into each copy, whatever the copy is called.
        Assert.Same(s1.Transform.Find("Hand")!.Object, s1.Get<Refs>()!.Target);
        Assert.Same(s2.Transform.Find("Hand")!.Object, s2.Get<Refs>()!.Target);
        Assert.Same(s1.Get<Marker>(), s1.Get<Refs>()!.Marker);
    }

    [Fact]
    public void Prefabs_nest_and_a_variant_overrides_its_base()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("prefabs/CrowdSlot.prefab.yaml", Slot),
            ("prefabs/props/BigSlot.prefab.yaml", "prefab: CrowdSlot\nscale: 2\ncomponents:\n  - type: Marker\n    Id: 5\n"),
            ("prefabs/Row.prefab.yaml", "children:\n  - prefab: props/BigSlot\n  - prefab: CrowdSlot\n    name: Small\n"),
            ("scenes/Test.scene.yaml", "objects:\n  - prefab: Row\n"));
        Assert.Equal("", string.Join("\n", errors));
        var row = w.Scene.Find("/Row")!;
        // With no name given, a copy is called after the last part of its prefab's path, so
        // props/BigSlot becomes BigSlot.
        Assert.Equal(["BigSlot", "Small"], row.Transform.Children.Select(c => c.Object.Name));
        var big = w.Scene.Find("/Row/BigSlot")!;
        Assert.Equal(new Vec3(2), big.Transform.LocalScale);
        // The variant's Id 5 wins over the 1 of its base, while Hand and the references come
        // through from CrowdSlot unchanged.
        Assert.Equal(5, big.Get<Marker>()!.Id);
        Assert.Same(big.Transform.Find("Hand")!.Object, big.Get<Refs>()!.Target);
    }

    [Theory]
    [InlineData("prefabs/A.prefab.yaml", "children:\n  - prefab: A\n", "prefabs/A.prefab.yaml:2:13: prefab cycle: A -> A")]
    [InlineData("prefabs/A.prefab.yaml", "children:\n  - prefab: B\n", "prefabs/B.prefab.yaml:1:9: prefab cycle: A -> B -> A")]
    public void A_cycle_of_prefabs_is_an_error(string path, string text, string expected)
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            (path, text),
            ("prefabs/B.prefab.yaml", "prefab: A\n"),
            ("scenes/Test.scene.yaml", "objects:\n  - prefab: A\n"));
        // The error sits at the entry that closes the loop. For A -> B -> A that is the first line
        // of B, not the line in A that names B.
        Assert.Contains(expected, errors.Select(e => e.ToString()));
        Assert.Empty(w.Scene.Roots);
    }

    [Fact]
    public void A_prefab_template_may_refer_to_itself()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("prefabs/Spawner.prefab.yaml", "components:\n  - type: Refs\n    Template: prefab:Spawner\n"),
            ("scenes/Test.scene.yaml", "objects:\n  - name: S\n    components:\n      - type: Refs\n        Template: prefab:Spawner\n"));
        Assert.Equal("", string.Join("\n", errors));
        var template = w.Scene.Find("S")!.Get<Refs>()!.Template!;
        // Unlike a prefab entry, a prefab: reference makes no copy, so it is no cycle: the field
        // holds the one template, even from within it.
        Assert.Same(template, template.Get<Refs>()!.Template);
    }
}
