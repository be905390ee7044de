namespace Runner.Platform.Tests.Data;

/// <summary>A component with its own rule: every step's Size is at most Max, and Max is positive.</summary>
public sealed class Staircase : Component, ILevelDataCheck
{
    [Serializable]
    public sealed class Stair
    {
        public float Size;
    }

    public float Max = 1f;
    public List<Stair> Steps = new();
    public bool Throw;

    public void CheckLevelData(LevelDataCheck check)
    {
        if (Throw) throw new InvalidOperationException("broken rule");
        if (Max <= 0f) check.Error("Max must be positive", nameof(Max));
        if (Max > 5f && Steps.Count == 0) check.Error("a tall staircase needs steps", nameof(Steps));
        for (var i = 0; i < Steps.Count; i++)
            if (Steps[i].Size > Max) check.Error($"step {i} is larger than {Max}", nameof(Steps), i, nameof(Stair.Size));
    }
}

/// <summary>A data asset with its own rule: the odds add up to 1.</summary>
public sealed class Odds : DataAsset, ILevelDataCheck
{
    public float[] Chances = [];

    public void CheckLevelData(LevelDataCheck check)
    {
        if (MathF.Abs(Chances.Sum() - 1f) > 1e-4f) check.Error($"the chances add up to {Chances.Sum()}, not 1", nameof(Chances));
    }
}

public class LevelDataCheckTests
{
    private static IReadOnlyList<LevelError> Load(string components, params (string, string)[] more)
    {
        var w = new TestWorld();
        return w.LoadYaml([.. more, ("scenes/Test.scene.yaml", "objects:\n  - name: S\n    components:\n" + components)]);
    }

    [Theory]
    // The faulty field of the third step, at its value.
    [InlineData("      - type: Staircase\n        Steps:\n          - { Size: 0.5 }\n          - { Size: 1 }\n          - { Size: 3 }\n",
        "scenes/Test.scene.yaml:8:21: step 2 is larger than 1")]
    [InlineData("      - type: Staircase\n        Max: 0\n", "scenes/Test.scene.yaml:5:14: Max must be positive")]
    [InlineData("      - { type: Staircase, Max: 2, Steps: [{ Size: 1 }, { Size: 2.5 }] }\n",
        "scenes/Test.scene.yaml:4:65: step 1 is larger than 2")]
    // A field the file does not write is reported at the component's entry.
    [InlineData("      - type: Staircase\n        Max: 6\n", "scenes/Test.scene.yaml:4:9: a tall staircase needs steps")]
    public void A_components_own_check_fails_the_load_at_the_position_of_the_field_it_names(string components, string expected)
    {
        var errors = Load(components);
        Assert.Equal(expected, Assert.Single(errors).ToString());
    }

    [Fact]
    public void A_prefab_copy_is_checked_with_the_scenes_overrides()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("prefabs/Stairs.prefab.yaml", "components:\n  - type: Staircase\n    Max: 9\n    Steps: [{ Size: 5 }]\n"),
            ("scenes/Test.scene.yaml", "objects:\n  - prefab: Stairs\n  - prefab: Stairs\n    name: Low\n    components:\n      - type: Staircase\n        Max: 4\n"));
        // The template and the first copy keep the rule; the second copy's override breaks it. The step it names is
        // written in the prefab, so that is where it is reported; a field the override writes is reported there.
        Assert.Equal("prefabs/Stairs.prefab.yaml:4:21: step 0 is larger than 4", Assert.Single(errors).ToString());
        errors = new TestWorld().LoadYaml(
            ("prefabs/Stairs.prefab.yaml", "components:\n  - type: Staircase\n    Max: 9\n    Steps: [{ Size: 5 }]\n"),
            ("scenes/Test.scene.yaml", "objects:\n  - prefab: Stairs\n    components:\n      - type: Staircase\n        Max: -1\n"));
        Assert.Equal("scenes/Test.scene.yaml:5:14: Max must be positive", Assert.Single(errors, e => e.Message.StartsWith("Max", StringComparison.Ordinal)).ToString());
    }

    [Fact]
    public void A_check_that_throws_is_a_positioned_error_and_the_scene_is_not_loaded()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(("scenes/Test.scene.yaml", "objects:\n  - name: S\n    components:\n      - type: Staircase\n        Throw: true\n"));
        Assert.Equal("scenes/Test.scene.yaml:4:9: checking Staircase failed: InvalidOperationException: broken rule", Assert.Single(errors).ToString());
        Assert.Empty(w.Scene.Roots);
    }

    [Fact]
    public void A_data_assets_own_check_is_a_positioned_error_too()
    {
        var w = new TestWorld();
        var errors = w.LoadYaml(
            ("assets/Odds.asset.yaml", "type: Odds\nChances: [0.5, 0.25]\n"),
            ("scenes/Test.scene.yaml", "objects: []\n"));
        Assert.Equal("assets/Odds.asset.yaml:2:10: the chances add up to 0.75, not 1", Assert.Single(errors).ToString());
    }
}
