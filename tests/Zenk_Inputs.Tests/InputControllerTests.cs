/*
 * Checks how an input controller turns its object's local position into axis values and raises
 * them through one event per axis plus a combined one. Rig loads a scene with a Handle under a
 * Pad, and each test then moves the handle, calls UpdateThis once and compares what the listeners
 * received.
 */
using Zenk_Tools.Inputs;

namespace Zenk_Inputs.Tests;

public class InputControllerTests
{
    /// <summary>
    /// Both arguments are YAML lines pasted in as they are. They must carry their own 12 spaces,
    /// the column of the component's keys once the raw string's margin is stripped.
    /// </summary>
    private static (TestWorld, Zenk_InputController) Rig(string flags, string ranges)
    {
        var w = new TestWorld();
        w.LoadYamlClean(("scenes/Test.scene.yaml", $$"""
            objects:
              - name: Pad
                children:
                  - name: Handle
                    components:
                      - type: Zenk_InputController
            {{flags}}
            {{ranges}}
            """));
        w.Step();
        return (w, w.Scene.FindFirst<Zenk_InputController>()!);
    }

    /// <summary>
    /// The results fit 2 * (x - min) / (max - min) - 1, clamped to -1..1: x = 1 in [-2, 2] gives 2
    /// * 3 / 4 - 1 = 0.5, and a reversed range flips the sign. When min equals max the division
    /// yields an infinity, which clamps to 1 or -1, but 0 / 0 stays NaN.
    /// </summary>
    [Theory]
    [InlineData(-2, 2, 1, 0.5f)]
    [InlineData(-2, 2, 3, 1f)]
    [InlineData(-2, 2, -9, -1f)]
    [InlineData(2, -2, 1, -0.5f)]
    [InlineData(0, 0, 1, 1f)]
    [InlineData(0, 0, -1, -1f)]
    [InlineData(0, 0, 0, float.NaN)]
    public void Local_x_becomes_a_clamped_axis(float min, float max, float x, float expected)
    {
        var (_, c) = Rig("            X: true", $"            MaxMinX: [{min}, {max}]");
        var got = new List<float>();
        c.XInput.AddListener(got.Add);
        c.Transform.LocalPosition = new Vec3(x, 0, 0);
        c.UpdateThis();
        Assert.Equal(expected, Assert.Single(got), 5);
    }

    [Fact]
    public void Axes_are_raised_in_order_and_the_position_is_read_anew_before_each()
    {
        var (_, c) = Rig("            X: true\n            XYZ: true", "            MaxMinX: [-1, 1]\n            MaxMinY: [-1, 1]\n            MaxMinZ: [-1, 1]");
        var seen = new List<string>();
        // Moves the handle from inside the X event; the combined event that follows must report
        // the new position, not one read at the start of the update.
        c.XInput.AddListener(v => { seen.Add($"x {v}"); c.Transform.LocalPosition = new Vec3(-0.5f, 0.25f, 1); });
        c.XYZInput.AddListener(v => seen.Add($"xyz {v.X} {v.Y} {v.Z}"));
        // A far-off parent would push world coordinates to the clamp limit, so the expected values
        // hold just for local ones.
        c.Transform.Parent!.Position = new Vec3(100, 100, 100);
        c.Transform.LocalPosition = new Vec3(0.5f, 0, 0);
        c.UpdateThis();
        Assert.Equal(new[] { "x 0.5", "xyz -0.5 0.25 1" }, seen);
    }

    [Fact]
    public void Each_axis_uses_its_own_range()
    {
        // X is left out of the flags, so XInput must stay silent, yet MaxMinX still shapes the X
        // part of the combined value: 1 in [0, 4] gives -0.5.
        var (_, c) = Rig("            Y: true\n            Z: true\n            XYZ: true", "            MaxMinX: [0, 4]\n            MaxMinY: [0, 8]\n            MaxMinZ: [-8, 0]");
        var seen = new List<string>();
        c.XInput.AddListener(v => seen.Add($"x {v}"));
        c.YInput.AddListener(v => seen.Add($"y {v}"));
        c.ZInput.AddListener(v => seen.Add($"z {v}"));
        c.XYZInput.AddListener(v => seen.Add($"xyz {v.X} {v.Y} {v.Z}"));
        c.Transform.LocalPosition = new Vec3(1, 2, -2);
        c.UpdateThis();
        Assert.Equal(new[] { "y -0.5", "z 0.5", "xyz -0.5 -0.5 0.5" }, seen);
    }
}
