namespace Runner.Platform;

/// <summary>A polyline of <see cref="Points"/> drawn with a width and colour, in world space or the object's space.</summary>
public sealed class LineRenderer : SceneBehaviour
{
    public Vec3[] Points = [Vec3.Zero, Vec3.Zero];

    public float Width = 0.1f;

    public Rgba Colour = Rgba.White;

    /// <summary>Points are world positions; when false they are local to the object and move with it.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Number of points; setting it keeps the first ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Points?.Length ?? 0;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have fewer than 0 points.");
            var p = Points ?? [];
            if (p.Length == value) return;
            Array.Resize(ref p, value);
            Points = p;
        }
    }

    public void SetPosition(int index, Vec3 position)
    {
        CheckIndex(index);
        Points[index] = position;
    }

    public Vec3 GetPosition(int index)
    {
        CheckIndex(index);
        return Points[index];
    }

    public void SetPositions(Vec3[] positions) => Points = (Vec3[])positions.Clone();

    /// <summary>Point i in world space, whichever space the line is kept in.</summary>
    public Vec3 GetWorldPoint(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {PositionCount} points.");
    }
}
