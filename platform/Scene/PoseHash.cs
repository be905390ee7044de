namespace Runner.Platform;

/// <summary>A fingerprint of where everything in the scene is: two runs that differ in any pose differ here.</summary>
public static class PoseHash
{
    public static string Of(World world)
    {
        var h = 14695981039346656037UL;
        foreach (var o in world.Scene.Walk())
        {
            foreach (var c in o.Name) h = (h ^ c) * 1099511628211UL;
            var t = o.Transform;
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
