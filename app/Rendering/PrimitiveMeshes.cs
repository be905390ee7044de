using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// The primitive shapes uploaded once to the GPU, each round one at three levels of detail, and the one material
/// that carries our shader.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    public const int Details = 4;

    /// <summary>Shapes smaller than this many pixels across are not drawn at all.</summary>
    public const float MinPixels = 3f;

    private static readonly int[] Rings = [16, 10, 6, 4];
    private static readonly int[] Slices = [24, 14, 8, 6];
    private readonly Mesh[,] _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length, Details];
    private readonly MeshData[,] _data = new MeshData[Enum.GetValues<PrimitiveShape>().Length, Details];

    public PrimitiveMeshes(LitShader shader)
    {
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader.Shader;
        for (var d = 0; d < Details; d++)
        {
            Set(PrimitiveShape.Cube, d, d == 0 ? MeshData.Cube() : null);
            Set(PrimitiveShape.Sphere, d, MeshData.Sphere(Rings[d], Slices[d]));
            Set(PrimitiveShape.Capsule, d, MeshData.Capsule(1f, Rings[d], Slices[d]));
            Set(PrimitiveShape.Cylinder, d, MeshData.Cylinder(Slices[d]));
            Set(PrimitiveShape.Plane, d, d == 0 ? MeshData.Plane() : null);
            Set(PrimitiveShape.Quad, d, d == 0 ? MeshData.QuadShape() : null);
        }
    }

    public Material Material;

    /// <summary>Triangles drawn since the count was last cleared.</summary>
    public int Triangles { get; set; }

    /// <summary>Draw calls since the count was last cleared.</summary>
    public int DrawCalls { get; set; }

    // Flat shapes have one level: the finer ones stand in for the others.
    private void Set(PrimitiveShape shape, int detail, MeshData? data)
    {
        if (data is null)
        {
            _data[(int)shape, detail] = _data[(int)shape, 0];
            _meshes[(int)shape, detail] = _meshes[(int)shape, 0];
            return;
        }
        _data[(int)shape, detail] = data;
        _meshes[(int)shape, detail] = Upload(data);
    }

    /// <summary>The shape's triangles on the CPU, for batching.</summary>
    public MeshData DataOf(PrimitiveShape shape, int detail) => _data[(int)shape, Math.Clamp(detail, 0, Details - 1)];

    /// <summary>The level of detail for a shape about that many pixels across.</summary>
    public static int DetailFor(float pixels) => pixels > 160 ? 0 : pixels > 60 ? 1 : pixels > 24 ? 2 : 3;

    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            PutVertex(mesh, i, p.X, p.Y, p.Z, n.X, n.Y, n.Z);
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        DropCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees the vertices of a mesh that never changes once uploaded: drawing reads only the uploaded buffers, and
    /// the drawing driver keeps its own copy of them, so keeping ours would hold every static vertex twice. The
    /// indices stay: the library draws a mesh as indexed only while it still holds them (two bytes a corner).
    /// </summary>
    internal static void DropCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
    }

    /// <summary>Writes vertex i's position and normal into a mesh's buffers before its upload.</summary>
    internal static void PutVertex(in Mesh mesh, int i, float px, float py, float pz, float nx, float ny, float nz)
    {
        mesh.Vertices[i * 3] = px;
        mesh.Vertices[i * 3 + 1] = py;
        mesh.Vertices[i * 3 + 2] = pz;
        mesh.Normals[i * 3] = nx;
        mesh.Normals[i * 3 + 1] = ny;
        mesh.Normals[i * 3 + 2] = nz;
    }

    public void SetTint(Color colour) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;

    public void Draw(PrimitiveShape shape, int detail, in System.Numerics.Matrix4x4 model, Color colour)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        var mesh = _meshes[(int)shape, Math.Clamp(detail, 0, Details - 1)];
        Triangles += mesh.TriangleCount;
        DrawCalls++;
        Raylib.DrawMesh(mesh, Material, model);
        DrawTape.Active?.DrawMesh(DataOf(shape, detail), model, colour);
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var m in _meshes)
            if (m.VaoId != 0 && seen.Add(m.VaoId)) Raylib.UnloadMesh(m);
        Array.Clear(_meshes);
        // The material's shader belongs to the shader object; only the maps are ours to free.
        Raylib.MemFree(Material.Maps);
    }
}
