/*
 * Builds each primitive mesh by name and checks its geometry without opening a window. Shapes
 * pairs every name with the half extents expected of it, Make turns the name into mesh data, and
 * the theory checks bounds, normal lengths and the winding of each triangle.
 */
using Runner.App.Rendering;

namespace App.Tests.Rendering;

public sealed class MeshDataTests
{
    public static TheoryData<string, Vec3> Shapes => new()
    {
        { "cube", new Vec3(0.5f, 0.5f, 0.5f) },
        { "sphere", new Vec3(0.5f, 0.5f, 0.5f) },
        { "capsule", new Vec3(0.5f, 1f, 0.5f) },
        { "cylinder", new Vec3(0.5f, 1f, 0.5f) },
        { "plane", new Vec3(5f, 0f, 5f) },
    };

    private static MeshData Make(string name) => name switch
    {
        "cube" => MeshData.Cube(),
        "sphere" => MeshData.Sphere(),
        "capsule" => MeshData.Capsule(),
        "cylinder" => MeshData.Cylinder(),
        "plane" => MeshData.Plane(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_unit_sizes_and_every_triangle_faces_outward(string name, Vec3 halfExtent)
    {
        var m = Make(name);
        var max = m.Positions.Aggregate(Vec3.Max);
        var min = m.Positions.Aggregate(Vec3.Min);
        Assert.True(Vec3.Distance(max, halfExtent) < 1e-4f, $"{name} reaches {max}");
        Assert.True(Vec3.Distance(min, -halfExtent) < 1e-4f, $"{name} reaches {min}");
        // Only the length of the stored normals is checked here; which way a surface faces is
        // judged below from the vertex order.
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.True(m.TriangleCount > 0);
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            Vec3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // The cross product is twice the triangle's area in length, so zero means that its
            // corners coincide or lie on one line.
            var face = Vec3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0, $"{name}: empty triangle {i / 3}");
            // Convex shapes around the origin: the counter-clockwise normal points away from the centre line
            // (the plane's from below it).
            var centre = (a + b + c) / 3;
            // The reference point slides along the Y axis for the tall shapes: a capsule triangle
            // centred at height 0.9 is measured from (0, 0.5, 0), one at height 0.2 from (0, 0.2,
            // 0).
            var inside = name == "plane" ? new Vec3(centre.X, -1, centre.Z) : new Vec3(0, Math.Clamp(centre.Y, -0.5f, 0.5f) * (name == "cube" || name == "sphere" ? 0 : 1), 0);
            Assert.True(Vec3.Dot(face, centre - inside) > 0, $"{name}: triangle {i / 3} faces inward");
        }
    }
}
