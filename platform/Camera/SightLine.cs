namespace Runner.Platform;

/// <summary>
/// Whether a drawn shape stands across the line from the eye to a point: the shape's box (its mesh's extent in its
/// own axes, grown by a margin) against the segment. Meshes made in code (the road) and loaded models are not boxes
/// of known size and never count.
/// </summary>
public static class SightLine
{
    /// <summary>Half the extent of a primitive mesh along its own axes, before scaling; zero for shapes that never count.</summary>
    public static Vec3 HalfExtent(MeshKind mesh) => mesh switch
    {
        MeshKind.Cube or MeshKind.Sphere => new Vec3(0.5f),
        // Two units tall, one across.
        MeshKind.Cylinder or MeshKind.Capsule => new Vec3(0.5f, 1f, 0.5f),
        _ => Vec3.Zero,
    };

    /// <summary>Whether the renderer, where it is drawn, crosses the segment from <paramref name="eye"/> to <paramref name="point"/>.</summary>
    public static bool Crosses(Renderer r, Vec3 eye, Vec3 point, float margin)
    {
        var half = HalfExtent(r.Mesh);
        if (half == Vec3.Zero) return false;
        var m = r.Transform.DrawnMatrix;
        Span<Vec3> axes = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        var centre = m.Translation;
        var along = point - eye;
        // Slabs along each of the box's axes: the segment's span of t inside all three.
        float enter = 0f, leave = 1f;
        for (var i = 0; i < 3; i++)
        {
            var scale = axes[i].Length();
            if (scale < 1e-6f) return false;
            var axis = axes[i] / scale;
            var extent = half[i] * scale + margin;
            var start = Vec3.Dot(eye - centre, axis);
            var step = Vec3.Dot(along, axis);
            if (MathF.Abs(step) < 1e-6f)
            {
                if (MathF.Abs(start) > extent) return false;
                continue;
            }
            var t0 = (-extent - start) / step;
            var t1 = (extent - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a shape drawn in the scene that shows more than half (a faded one no longer counts) stands across
    /// the line from <paramref name="eye"/> to <paramref name="point"/>; what is under <paramref name="except"/>
    /// (the object looked at and what it carries) aside. Walks the scene without making anything.
    /// </summary>
    public static bool Covered(Scene scene, Vec3 eye, Vec3 point, Transform? except)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (Covered(roots[i].Transform, eye, point, except)) return true;
        return false;
    }

    private static bool Covered(Transform t, Vec3 eye, Vec3 point, Transform? except)
    {
        if (t == except || !t.Object.IsActive) return false;
        var components = t.Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Renderer { IsVisible: true } r && r.Fade * r.Material.Colour.A > 0.5f && Crosses(r, eye, point, 0f))
                return true;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (Covered(children[i], eye, point, except)) return true;
        return false;
    }
}
