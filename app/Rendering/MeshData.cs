using Runner.Platform;
namespace Runner.App.Rendering;

/// <summary>
/// Triangles of a primitive shape in the drawing library's space (right-handed, counter-clockwise front faces),
/// built on the CPU so the shapes and their sizes are ours: cube of side 1, sphere of diameter 1,
/// capsule and cylinder of diameter 1 and height 2 along Y, plane of 10 by 10 facing up, quad of 1 by 1.
/// </summary>
public sealed class MeshData
{
    public List<Vec3> Positions { get; } = new();

    public List<Vec3> Normals { get; } = new();

    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    private ushort Vertex(Vec3 p, Vec3 n)
    {
        Positions.Add(p);
        Normals.Add(Vec3.Normalize(n));
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>Adds a triangle, turning it so that its front faces along the given outward normal.</summary>
    private void Triangle(ushort a, ushort b, ushort c, Vec3 outward)
    {
        var n = Vec3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vec3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    private void Quad(Vec3 centre, Vec3 u, Vec3 v, Vec3 normal)
    {
        var a = Vertex(centre - u - v, normal);
        var b = Vertex(centre + u - v, normal);
        var c = Vertex(centre + u + v, normal);
        var d = Vertex(centre - u + v, normal);
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    public static MeshData Cube()
    {
        var m = new MeshData();
        var axes = new[] { Vec3.UnitX, MathX.Up, Vec3.UnitZ };
        for (var i = 0; i < 3; i++)
        {
            var n = axes[i];
            var u = axes[(i + 1) % 3] * 0.5f;
            var v = axes[(i + 2) % 3] * 0.5f;
            m.Quad(n * 0.5f, u, v, n);
            m.Quad(-n * 0.5f, u, v, -n);
        }
        return m;
    }

    public static MeshData Plane(float size = 10f)
    {
        var m = new MeshData();
        m.Quad(Vec3.Zero, Vec3.UnitX * (size / 2), Vec3.UnitZ * (size / 2), MathX.Up);
        return m;
    }

    /// <summary>A 1 by 1 square in the XY plane, seen from the world's front (the library's +Z side).</summary>
    public static MeshData QuadShape()
    {
        var m = new MeshData();
        m.Quad(Vec3.Zero, Vec3.UnitX * 0.5f, MathX.Up * 0.5f, Vec3.UnitZ);
        return m;
    }

    public static MeshData Sphere(int rings = 16, int slices = 24) => Capsule(0f, rings, slices);

    /// <summary>
    /// A sphere of radius 0.5 split at its equator and pulled apart by a straight part of the given length:
    /// 0 gives the sphere, 1 the capsule of height 2.
    /// </summary>
    public static MeshData Capsule(float straight = 1f, int rings = 16, int slices = 24)
    {
        var m = new MeshData();
        const float r = 0.5f;
        var half = straight / 2;
        // Rows from the top pole to the bottom pole; the equator row appears twice when there is a straight part.
        var rows = new List<(float y, float ringRadius, float ny)>();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var ny = MathF.Cos(phi);
            var rr = MathF.Sin(phi);
            var top = i <= rings / 2;
            rows.Add((ny * r + (top ? half : -half), rr, ny));
            if (straight > 0 && i == rings / 2) rows.Add((ny * r - half, rr, ny));
        }
        var start = new int[rows.Count];
        for (var k = 0; k < rows.Count; k++)
        {
            start[k] = m.VertexCount;
            var (y, rr, ny) = rows[k];
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var dir = new Vec3(MathF.Cos(theta) * rr, 0, MathF.Sin(theta) * rr);
                m.Vertex(new Vec3(dir.X * r, y, dir.Z * r), new Vec3(dir.X, ny, dir.Z));
            }
        }
        for (var k = 0; k + 1 < rows.Count; k++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(start[k] + s);
                var b = (ushort)(start[k] + s + 1);
                var c = (ushort)(start[k + 1] + s);
                var d = (ushort)(start[k + 1] + s + 1);
                var mid = (m.Positions[a] + m.Positions[b] + m.Positions[c] + m.Positions[d]) / 4;
                var outward = mid - new Vec3(0, Math.Clamp(mid.Y, -half, half), 0);
                if (outward.LengthSquared() < 1e-8f) continue;
                // Rows at the poles shrink to a point: one of the two triangles is then empty.
                if (Vec3.Distance(m.Positions[a], m.Positions[b]) > 1e-6f) m.Triangle(a, b, c, outward);
                if (Vec3.Distance(m.Positions[c], m.Positions[d]) > 1e-6f) m.Triangle(b, d, c, outward);
            }
        }
        return m;
    }

    public static MeshData Cylinder(int slices = 24)
    {
        var m = new MeshData();
        const float r = 0.5f;
        for (var s = 0; s < slices; s++)
        {
            float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices;
            var d0 = new Vec3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vec3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var a = m.Vertex(d0 * r + MathX.Up, d0);
            var b = m.Vertex(d1 * r + MathX.Up, d1);
            var c = m.Vertex(d0 * r - MathX.Up, d0);
            var d = m.Vertex(d1 * r - MathX.Up, d1);
            var outward = d0 + d1;
            m.Triangle(a, b, c, outward);
            m.Triangle(b, d, c, outward);
            foreach (var y in new[] { 1f, -1f })
            {
                var n = new Vec3(0, y, 0);
                var centre = m.Vertex(n, n);
                var e0 = m.Vertex(d0 * r + n, n);
                var e1 = m.Vertex(d1 * r + n, n);
                m.Triangle(centre, e0, e1, n);
            }
        }
        return m;
    }
}
