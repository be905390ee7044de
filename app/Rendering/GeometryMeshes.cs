/*
 * Keeps one GPU mesh per geometry object, keyed by reference, so two equal geometries still get a
 * mesh each. Draw looks the geometry up, uploads it again when its version number differs from the
 * stored one, and stamps it with the current frame. NextFrame, called once a frame, advances that
 * clock, zeroes the counters and now and then unloads meshes whose stamp is old. Dispose unloads
 * whatever remains.
 */
using Raylib_cs;
using Runner.Platform;
using Material = Raylib_cs.Material;

namespace Runner.App.Rendering;

/// <summary>
/// Meshes made in code (roads), uploaded to the GPU on first sight and again when they change, converted to the
/// library's space on the way; meshes not drawn for a while (a scene left behind) are let go.
/// </summary>
public sealed unsafe class GeometryMeshes : IDisposable
{
    private const int KeepFrames = 300;

    private readonly Dictionary<MeshGeometry, Entry> _meshes = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<MeshGeometry> _stale = new();
    private int _frame;

    private struct Entry
    {
        public Mesh Mesh;
        public int Version;
        public int LastUsed;
    }

    /// <summary>Triangles drawn since the last <see cref="NextFrame"/>.</summary>
    public int Triangles { get; private set; }

    public int DrawCalls { get; private set; }

    public void NextFrame()
    {
        _frame++;
        Triangles = DrawCalls = 0;
        // The sweep runs every 300th frame, so an idle mesh goes 301 to 600 frames after its last
        // draw: one last drawn in frame 299 goes at 600, one from frame 300 stays until 900.
        if (_frame % KeepFrames != 0) return;
        foreach (var (geometry, entry) in _meshes)
            if (_frame - entry.LastUsed > KeepFrames) _stale.Add(geometry);
        foreach (var g in _stale)
        {
            Raylib.UnloadMesh(_meshes[g].Mesh);
            _meshes.Remove(g);
        }
        _stale.Clear();
    }

    public void Draw(MeshGeometry geometry, in System.Numerics.Matrix4x4 model, in Material material)
    {
        // Indices are stored as 16-bit values, so a geometry of more than 65,535 vertices is
        // skipped, not split.
        if (geometry.VertexCount == 0 || geometry.VertexCount > ushort.MaxValue) return;
        if (!_meshes.TryGetValue(geometry, out var entry) || entry.Version != geometry.Version)
        {
            // A geometry not seen before leaves the entry at its default, with id 0; only an
            // outdated mesh is unloaded here.
            if (entry.Mesh.VaoId != 0) Raylib.UnloadMesh(entry.Mesh);
            entry = new Entry { Mesh = Upload(geometry), Version = geometry.Version };
        }
        entry.LastUsed = _frame;
        // The entry is a struct copy, so the new stamp and mesh are lost unless written back.
        _meshes[geometry] = entry;
        Raylib.DrawMesh(entry.Mesh, material, model);
        DrawTape.Active?.DrawUploaded(entry.Mesh, model, material.Maps[(int)MaterialMapIndex.Albedo].Color);
        Triangles += entry.Mesh.TriangleCount;
        DrawCalls++;
    }

    private static Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh(g.VertexCount, g.TriangleCount);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.VertexCount * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(g.VertexCount * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < g.VertexCount; i++)
        {
            var p = RaySpace.Point(g.Positions[i]);
            var n = RaySpace.Direction(g.Normals[i]);
            var c = SceneRenderer.ToColour(g.Colours[i]);
            PrimitiveMeshes.PutVertex(mesh, i, p.X, p.Y, p.Z, n.X, n.Y, n.Z);
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }
        // Mirroring Z turns each triangle's winding: two corners swap to keep the front faces in front.
        for (var i = 0; i < g.Indices.Count; i += 3)
        {
            // Corners 0, 1, 2 are stored as 0, 2, 1.
            mesh.Indices[i] = (ushort)g.Indices[i];
            mesh.Indices[i + 1] = (ushort)g.Indices[i + 2];
            mesh.Indices[i + 2] = (ushort)g.Indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        // The tape reads the vertex arrays and names the mesh by its vertex array id, so this
        // comes after the upload and before the CPU copy is dropped.
        DrawTape.Active?.Uploaded(mesh);
        PrimitiveMeshes.DropCpuCopy(ref mesh);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Mesh);
        _meshes.Clear();
    }
}
