namespace Runner.Platform;

/// <summary>
/// Triangles made in code (a road laid along a track): positions and normals in the renderer's object space, a colour
/// per vertex, and front faces wound clockwise seen from outside, as the engine's left-handed space has them.
/// The drawer uploads it once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class MeshGeometry
{
    public readonly List<Vec3> Positions = new();
    public readonly List<Vec3> Normals = new();
    public readonly List<Rgba> Colours = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Changes with every edit, so a drawer knows its uploaded copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>A sphere round every vertex: its centre and radius, kept as vertices are added.</summary>
    public Vec3 BoundsCentre => (_min + _max) * 0.5f;

    public float BoundsRadius => VertexCount == 0 ? 0f : Vec3.Distance(_min, _max) * 0.5f;

    private Vec3 _min = new(float.MaxValue), _max = new(float.MinValue);

    public int Vertex(Vec3 position, Vec3 normal, Rgba colour)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colours.Add(colour);
        _min = Vec3.Min(_min, position);
        _max = Vec3.Max(_max, position);
        Version++;
        return Positions.Count - 1;
    }

    /// <summary>
    /// A flat four-sided face a, b, c, d (in order round its edge), facing along <paramref name="normal"/>: its two
    /// triangles are wound to face that way whichever way round the corners were given.
    /// </summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 normal, Rgba colour)
    {
        var i = Vertex(a, normal, colour);
        Vertex(b, normal, colour);
        Vertex(c, normal, colour);
        Vertex(d, normal, colour);
        // Clockwise seen from the side the normal points to, in a left-handed space: the cross product of the
        // edges points along the normal.
        var flip = Vec3.Dot(Vec3.Cross(b - a, c - a), normal) < 0f;
        Triangle(i, flip ? i + 2 : i + 1, flip ? i + 1 : i + 2);
        Triangle(i, flip ? i + 3 : i + 2, flip ? i + 2 : i + 3);
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
        Version++;
    }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colours.Clear();
        Indices.Clear();
        _min = new Vec3(float.MaxValue);
        _max = new Vec3(float.MinValue);
        Version++;
    }
}
