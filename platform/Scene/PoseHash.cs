namespace Runner.Platform;

/// <summary>
/// A fingerprint of where everything in the scene is: two runs that differ in any pose differ here. Objects under
/// an <see cref="IDrawnOnly"/> component are left out: they show the game, they are not part of it.
/// </summary>
public static class PoseHash
{
    public static string Of(World world)
    {
        var h = 14695981039346656037UL;
        // Roots in order, each object before its children, as the scene's own walk.
        var roots = world.Scene.Roots;
        var stack = new Stack<Transform>();
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.Object;
            if (o.IsDestroyed || o.Get<IDrawnOnly>() != null) continue;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            foreach (var c in o.Name) h = (h ^ c) * 1099511628211UL;
            Mix(ref h, t.Position.X);
            Mix(ref h, t.Position.Y);
            Mix(ref h, t.Position.Z);
            Mix(ref h, t.Rotation.X);
            Mix(ref h, t.Rotation.Y);
            Mix(ref h, t.Rotation.Z);
            Mix(ref h, t.Rotation.W);
            h = (h ^ (o.IsActive ? 1UL : 0UL)) * 1099511628211UL;
        }
        return h.ToString("x16");
    }

    private static void Mix(ref ulong h, float v)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(v);
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (bits & 0xFF)) * 1099511628211UL;
            bits >>= 8;
        }
    }
}
