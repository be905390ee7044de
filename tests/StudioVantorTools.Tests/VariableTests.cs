/*
 * Checks the variable assets that hold a single float, int or bool, and that an asset stays the
 * same object when scenes change. It also reads back the two values given to the foldout
 * attribute.
 */
using Zenk_Tools;
using Zenk_Tools.Variables;

namespace StudioVantorTools.Tests;

public class VariableTests
{
    /// <summary>
    /// Amounts are signed, so a negative decrease raises the value: 0 - (-2) + 0 = 2. The first row
    /// gives 1.5 - 2 - 1 = -1.5, which also shows that nothing stops at zero.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, -1f, -1.5f)]
    [InlineData(0f, -2f, 0f, 2f)]
    [InlineData(-1f, 0.25f, 0.5f, -0.75f)]
    public void Float_values_move_by_the_amounts_given(float start, float decrease, float increase, float expected)
    {
        var v = new ZenkFloatVariables { Value = start };
        v.DecreaseValue(decrease);
        v.IncreaseValue(increase);
        Assert.Equal(expected, v.Value);
    }

    [Fact]
    public void Int_and_bool_values_change_without_bounds()
    {
        var i = new ZenkIntVariables();
        // Starting from the default 0, this goes 0 + 5 - 8 = -3, with no lower limit at zero.
        i.IncreaseValue(5);
        i.DecreaseValue(8);
        Assert.Equal(-3, i.Value);

        var b = new ZenkBoolVariables();
        b.ChangeValue(true);
        Assert.True(b.Value);
        b.ChangeValue(false);
        Assert.False(b.Value);
    }

    [Fact]
    public void A_variable_asset_keeps_its_value_across_scene_loads()
    {
        var w = new TestWorld();
        var score = w.World.Assets.Add("vars/Score", new ZenkIntVariables());
        score.IncreaseValue(3);

        w.LoadScene("Next", _ => { }).Step();

        // Checking for the same instance matters as much as the value: a reloaded copy would leave
        // holders of the old reference changing an object that nobody else reads.
        Assert.Same(score, w.World.Assets.Get<ZenkIntVariables>("vars/Score"));
        Assert.Equal(3, score.Value);
    }

    [Fact]
    public void The_foldout_annotation_carries_its_name_and_mode()
    {
        var f = new FoldoutAttribute("Events", true);
        Assert.Equal("Events", f.name);
        Assert.True(f.foldEverything);
    }
}
