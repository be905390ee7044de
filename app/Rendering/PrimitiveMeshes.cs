using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>The primitive shapes uploaded once to the GPU, and one material per frame that carries our shader.</summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];

    public PrimitiveMeshes(LitShader shader)
    {
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader.Shader;
        Add(PrimitiveShape.Cube, MeshData.Cube());
        Add(PrimitiveShape.Sphere, MeshData.Sphere());
        Add(PrimitiveShape.Capsule, MeshData.Capsule());
        Add(PrimitiveShape.Cylinder, MeshData.Cylinder());
        Add(PrimitiveShape.Plane, MeshData.Plane());
        Add(PrimitiveShape.Quad, MeshData.QuadShape());
    }

    public Material Material;

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    private void Add(PrimitiveShape shape, MeshData data) => _meshes[(int)shape] = Upload(data);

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
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Draw(PrimitiveShape shape, in System.Numerics.Matrix4x4 model, Color colour)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(_meshes[(int)shape], Material, model);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Array.Clear(_meshes);
        // The material's shader belongs to the shader object; only the maps are ours to free.
        Raylib.MemFree(Material.Maps);
    }
}
