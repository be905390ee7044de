/*
 * Checks that a line's points are stored as given and shifted by its object only when read in
 * local space, and that a bad index throws.
 */
namespace Runner.Platform.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_are_set_by_index_and_read_in_world_space()
    {
        var w = new TestWorld();
        var line = w.Add<LineRenderer>("Rope");
        line.Transform.Position = new Vec3(0, 1, 0);
        line.SetPosition(1, new Vec3(2, 0, 0));
        Assert.Equal(new Vec3(2, 0, 0), line.GetWorldPoint(1));
        line.UseWorldSpace = false;
        // The same stored (2, 0, 0) now counts as local, so the object's height of 1 is added.
        Assert.Equal(new Vec3(2, 1, 0), line.GetWorldPoint(1));
        line.PositionCount = 3;
        Assert.Equal(new Vec3(2, 0, 0), line.GetPosition(1));
        Assert.Equal(Vec3.Zero, line.GetPosition(2));
    }

    /// <summary>
    /// Index 1 works on a new line, so 2 is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_past_the_points_is_refused(int index)
    {
        var line = new TestWorld().Add<LineRenderer>();
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(index, Vec3.One));
    }
}
