using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runner.Platform;
using Material = Raylib_cs.Material;

namespace Runner.App.Rendering;

/// <summary>
/// Opaque primitives gathered into a few large meshes each frame: their vertices are moved to world space on the
/// CPU, coloured per vertex and drawn with one call per <see cref="VerticesPerDraw"/> vertices. A software
/// rasteriser pays dearly per draw call; a few hundred small draws become one or two.
/// </summary>
/// <remarks>
/// The staging arrays and every mesh the batch draws through hold one draw's worth of vertices, and the drawing
/// driver keeps a copy of each mesh's buffers in the process's memory, so the size is what a frame of the batch's
/// use needs rather than the most a 16-bit index can reach: a frame that draws more makes a further draw call
/// (and, the first time, one more mesh), never a larger array.
/// </remarks>
public sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>The most vertices one draw can index.</summary>
    public const int MaxVertices = 65_535;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private readonly List<Mesh> _meshes = new();
    private readonly float[] _positions;
    private readonly float[] _normals;
    private readonly byte[] _colours;
    private readonly ushort[] _indices;
    private readonly int _maxIndices;
    private int _vertexCount, _indexCount, _used;

    /// <param name="verticesPerDraw">Vertices one draw holds (at most <see cref="MaxVertices"/>); a draw takes
    /// up to three indices a vertex.</param>
    public MeshBatch(int verticesPerDraw)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(verticesPerDraw, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(verticesPerDraw, MaxVertices);
        VerticesPerDraw = verticesPerDraw;
        _maxIndices = verticesPerDraw * 3;
        _positions = new float[verticesPerDraw * 3];
        _normals = new float[verticesPerDraw * 3];
        _colours = new byte[verticesPerDraw * 4];
        _indices = new ushort[_maxIndices];
    }

    /// <summary>Vertices one draw call holds.</summary>
    public int VerticesPerDraw { get; }

    /// <summary>Triangles drawn through the batch this frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls the batch made this frame.</summary>
    public int DrawCalls { get; private set; }

    public void Begin()
    {
        _vertexCount = _indexCount = _used = 0;
        Triangles = DrawCalls = 0;
    }

    /// <summary>Adds a shape; its vertices are in the library's space and the matrix is the object's world matrix.</summary>
    public void Add(MeshData mesh, in Matrix4x4 world, Color colour, in Material material)
    {
        if (mesh.VertexCount > VerticesPerDraw || mesh.Indices.Count > _maxIndices) return;
        if (_vertexCount + mesh.VertexCount > VerticesPerDraw || _indexCount + mesh.Indices.Count > _maxIndices) Flush(material);

        // The world matrix seen from the library's space, and its inverse transpose for normals.
        var m = Mirror * world * Mirror;
        DrawTape.Active?.BatchShape(this, mesh, m, colour);
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var baseVertex = _vertexCount;
        // Straight over the shape's lists and the staging arrays as spans: the thousands of vertices a frame moves
        // here are most of the batch's time, and per-item list and array checks were a large part of that.
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        var count = positions.Length;
        var outPositions = MemoryMarshal.Cast<float, Vector3>(_positions.AsSpan(baseVertex * 3, count * 3));
        var outNormals = MemoryMarshal.Cast<float, Vector3>(_normals.AsSpan(baseVertex * 3, count * 3));
        MemoryMarshal.Cast<byte, Color>(_colours.AsSpan(baseVertex * 4, count * 4)).Fill(colour);
        normals = normals[..count];
        for (var i = 0; i < outPositions.Length; i++)
        {
            outPositions[i] = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var len = n.Length();
            outNormals[i] = len > 1e-12f ? n / len : n;
        }
        _vertexCount += count;
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        var outIndices = _indices.AsSpan(_indexCount, indices.Length);
        // A mirrored object turns its triangles inside out: swap two corners to keep them facing out.
        var (second, third) = m.GetDeterminant() < 0 ? (2, 1) : (1, 2);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            outIndices[i] = (ushort)(baseVertex + indices[i]);
            outIndices[i + 1] = (ushort)(baseVertex + indices[i + second]);
            outIndices[i + 2] = (ushort)(baseVertex + indices[i + third]);
        }
        _indexCount += indices.Length / 3 * 3;
    }

    /// <summary>
    /// Adds a flat disc facing up, in the library's space: a centre of the given colour, a ring at
    /// <paramref name="inner"/> of the radius with three quarters of its alpha, and a clear rim.
    /// </summary>
    public void Disc(Vector3 centre, float radius, Color colour, float inner, ReadOnlySpan<float> cos, ReadOnlySpan<float> sin, in Material material)
    {
        var segments = cos.Length;
        var vertices = 1 + 2 * segments;
        var indices = 9 * segments;
        if (vertices > VerticesPerDraw || indices > _maxIndices) return;
        if (_vertexCount + vertices > VerticesPerDraw || _indexCount + indices > _maxIndices) Flush(material);
        DrawTape.Active?.BatchDisc(this, centre, radius, colour, inner, segments);
        var baseVertex = _vertexCount;
        var ringAlpha = (byte)(colour.A * 0.75f);
        Put(centre, colour, colour.A);
        for (var i = 0; i < segments; i++) Put(centre + new Vector3(cos[i], 0f, sin[i]) * (radius * inner), colour, ringAlpha);
        for (var i = 0; i < segments; i++) Put(centre + new Vector3(cos[i], 0f, sin[i]) * radius, colour, 0);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            int a = baseVertex + 1 + i, b = baseVertex + 1 + j, c = baseVertex + 1 + segments + i, d = baseVertex + 1 + segments + j;
            // Counter-clockwise seen from above, as the library's front faces.
            Index(baseVertex, b, a);
            Index(a, b, d);
            Index(a, d, c);
        }
    }

    private void Put(Vector3 p, Color colour, byte alpha)
    {
        var v = _vertexCount++;
        _positions[v * 3] = p.X;
        _positions[v * 3 + 1] = p.Y;
        _positions[v * 3 + 2] = p.Z;
        _normals[v * 3] = 0f;
        _normals[v * 3 + 1] = 1f;
        _normals[v * 3 + 2] = 0f;
        _colours[v * 4] = colour.R;
        _colours[v * 4 + 1] = colour.G;
        _colours[v * 4 + 2] = colour.B;
        _colours[v * 4 + 3] = alpha;
    }

    private void Index(int a, int b, int c)
    {
        _indices[_indexCount++] = (ushort)a;
        _indices[_indexCount++] = (ushort)b;
        _indices[_indexCount++] = (ushort)c;
    }

    /// <summary>Draws what has been added since the last flush.</summary>
    public void Flush(in Material material)
    {
        if (_indexCount == 0) return;
        DrawTape.Active?.BatchFlush(this);
        if (_used == _meshes.Count) _meshes.Add(Create());
        var mesh = _meshes[_used++];
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(mesh, 0, p, _vertexCount * 3 * sizeof(float), 0);
        fixed (float* n = _normals) Raylib.UpdateMeshBuffer(mesh, 2, n, _vertexCount * 3 * sizeof(float), 0);
        fixed (byte* c = _colours) Raylib.UpdateMeshBuffer(mesh, 3, c, _vertexCount * 4, 0);
        fixed (ushort* i = _indices) Raylib.UpdateMeshBuffer(mesh, 6, i, _indexCount * sizeof(ushort), 0);
        mesh.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Triangles += _indexCount / 3;
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    private Mesh Create()
    {
        var mesh = new Mesh(VerticesPerDraw, VerticesPerDraw);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(VerticesPerDraw * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(VerticesPerDraw * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(VerticesPerDraw * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_maxIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
