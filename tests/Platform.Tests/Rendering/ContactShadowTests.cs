namespace Runner.Platform.Tests.Rendering;

public class ContactShadowTests
{
    [Theory]
    // standing on the floor: the full opacity, the radius in units of the object's size
    [InlineData(0.5f, 1f, true, 0.5f, 0.35f)]
    [InlineData(1.0f, 2f, true, 0.5f, 0.35f)]
    // half way up the fade height: half as dark
    [InlineData(1.1f, 1f, true, 0.5f, 0.175f)]
    // above the fade height, or fallen below the floor: nothing
    [InlineData(1.8f, 1f, false, 0.5f, 0f)]
    [InlineData(0.3f, 1f, false, 0.5f, 0f)]
    public void The_shadow_lies_on_the_floor_and_fades_as_its_object_rises(float y, float size, bool drawn, float radius, float opacity)
    {
        var s = new ContactShadow { Radius = 0.5f, Opacity = 0.35f, Base = 0.5f, Floor = 0f, FadeHeight = 1.2f };
        Assert.Equal(drawn, s.TryPlace(new Vec3(3f, y, 7f), size, out var centre, out var r, out var o));
        Assert.Equal(new Vec3(3f, 0f, 7f), centre);
        Assert.Equal(radius * size, r, 4);
        Assert.Equal(opacity, o, 3);
    }

    [Fact]
    public void Without_a_fade_height_a_prop_keeps_its_shadow_at_any_height_above_its_floor()
    {
        var s = new ContactShadow { Radius = 2f, Floor = -0.6f, FadeHeight = 0f };
        Assert.True(s.TryPlace(new Vec3(0f, 3f, 0f), 0.2f, out var centre, out var r, out var o));
        Assert.Equal(-0.6f, centre.Y);
        Assert.Equal(0.4f, r, 4);
        Assert.Equal(s.Opacity, o);
    }
}
