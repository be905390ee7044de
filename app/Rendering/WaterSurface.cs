/*
 * Turns each plane of water into a rectangular grid of vertices whose heights come from the wave
 * function at world positions. BeginFrame runs before the frame's draws: it zeroes the triangle
 * count and frees the meshes of destroyed water. Draw then picks a grid resolution, creates or
 * reuses the mesh kept for that water, rewrites its vertices and sends them to the graphics card.
 * Dispose frees the remaining meshes, so it must run while the window's graphics context still
 * exists.
 */
using System.Numerics;
using Raylib_cs;
using Runner.Platform;
using Material = Raylib_cs.Material;

namespace Runner.App.Rendering;

/// <summary>
/// Water planes as a grid of waves, remade on the CPU each frame into one reused mesh per plane (heights, normals,
/// colours) and drawn through the lighting shader, so the sun glints on the crests.
/// </summary>
public sealed unsafe class WaterSurface : IDisposable
{
    /// <summary>
    /// Caps a grid at 161 * 161 = 25,921 vertices, which keeps every vertex number within the
    /// 16-bit indices that Create writes.
    /// </summary>
    private const int MaxSide = 160;
    private readonly Dictionary<Water, Grid> _grids = new(ReferenceEqualityComparer.Instance);

    private sealed class Grid
    {
        public Mesh Mesh;
        public int Columns, Rows;
    }

    public int Triangles { get; private set; }

    /// <summary>
    /// Scratch list, emptied after each use, so the dictionary is not changed while its keys are
    /// being walked.
    /// </summary>
    private readonly List<Water> _gone = new();

    public void BeginFrame()
    {
        Triangles = 0;
        // Water of a scene left behind lets its grid go.
        foreach (var w in _grids.Keys)
            if (w.IsDestroyed) _gone.Add(w);
        foreach (var w in _gone)
        {
            Raylib.UnloadMesh(_grids[w].Mesh);
            _grids.Remove(w);
        }
        _gone.Clear();
    }

    /// <summary>Draws the water of a plane: its world matrix says where the 10 by 10 plane lies.</summary>
    public void Draw(Water water, in Matrix4x4 world, Rgba colour, float time, in Material material)
    {
        DrawTape.Active?.Missed("water");
        // The length of a matrix row is the scale along that axis: a scale of 2 gives 20 units.
        var sizeX = new Vec3(world.M11, world.M12, world.M13).Length() * 10f;
        var sizeZ = new Vec3(world.M31, world.M32, world.M33).Length() * 10f;
        // The lower bound keeps a zero or tiny cell size from dividing by zero or asking for a
        // huge grid.
        var cell = MathF.Max(water.Cell, 0.25f);
        // 20 units at a cell of 0.5 give 40 columns; 100 units at 0.25 would give 400, so they are
        // held to 160 and the cells stretch to 0.625.
        var columns = Math.Clamp((int)MathF.Ceiling(sizeX / cell), 1, MaxSide);
        var rows = Math.Clamp((int)MathF.Ceiling(sizeZ / cell), 1, MaxSide);
        // Only a change in the counts needs a new mesh, because the indices depend on them alone;
        // moving or resizing the plane just changes vertices that are rewritten anyway.
        if (!_grids.TryGetValue(water, out var grid) || grid.Columns != columns || grid.Rows != rows)
        {
            if (grid != null) Raylib.UnloadMesh(grid.Mesh);
            grid = new Grid { Mesh = Create(columns, rows), Columns = columns, Rows = rows };
            _grids[water] = grid;
        }
        var origin = world.Translation;
        var right = Vec3.Normalize(new Vec3(world.M11, world.M12, world.M13));
        var forward = Vec3.Normalize(new Vec3(world.M31, world.M32, world.M33));
        var m = grid.Mesh;
        var baseColour = colour;
        var step = 1f / 8f;
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                // The fractions run from -0.5 to 0.5 about the plane's centre: column 10 of 40 on
                // 20 units lies at -5.
                var p = origin + right * ((c / (float)columns - 0.5f) * sizeX) + forward * ((r / (float)rows - 0.5f) * sizeZ);
                var h = water.HeightAt(p.X, p.Z, time, out var foam);
                // The slope from two nearby heights gives the normal.
                var hx = water.HeightAt(p.X + step, p.Z, time, out _);
                var hz = water.HeightAt(p.X, p.Z + step, time, out _);
                // For a height field the normal is (-slope in x, 1, -slope in z), normalised: a
                // rise of 0.125 over the 1/8 step is a slope of 1 and leans the normal 45 degrees
                // back.
                var n = Vec3.Normalize(new Vec3(-(hx - h) / step, 1f, -(hz - h) / step));
                var v = r * (columns + 1) + c;
                var q = RaySpace.Point(p + MathX.Up * h);
                var rn = RaySpace.Direction(n);
                m.Vertices[v * 3] = q.X;
                m.Vertices[v * 3 + 1] = q.Y;
                m.Vertices[v * 3 + 2] = q.Z;
                m.Normals[v * 3] = rn.X;
                m.Normals[v * 3 + 1] = rn.Y;
                m.Normals[v * 3 + 2] = rn.Z;
                var tint = SceneRenderer.ToColour(Rgba.Lerp(baseColour, water.Foam, foam));
                m.Colors[v * 4] = tint.R;
                m.Colors[v * 4 + 1] = tint.G;
                m.Colors[v * 4 + 2] = tint.B;
                m.Colors[v * 4 + 3] = 255;
            }
        }
        var count = (columns + 1) * (rows + 1);
        // Buffers 0, 2 and 3 are the library's slots for positions, normals and colours. The
        // indices stay as Create uploaded them.
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0);
        // The vertices are already placed in the library's space, so a world matrix here would
        // move them twice.
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        Triangles += m.TriangleCount;
    }

    private static Mesh Create(int columns, int rows)
    {
        var count = (columns + 1) * (rows + 1);
        var mesh = new Mesh(count, columns * rows * 2);
        // The arrays come from the library's allocator because UnloadMesh frees them with it.
        // Their contents don't matter yet: Draw fills them before the mesh is first drawn.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(columns * rows * 6 * sizeof(ushort)));
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                // Corners of one cell, numbered row by row as Draw writes them: with 2 columns,
                // the cell at row 1, column 0 has a = 3, b = 4, d = 6, e = 7.
                var a = (ushort)(r * (columns + 1) + c);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + columns + 1);
                var e = (ushort)(d + 1);
                // Counter-clockwise from above in the library's space, where the world's +Z is mirrored.
                mesh.Indices[i++] = a; mesh.Indices[i++] = b; mesh.Indices[i++] = d;
                mesh.Indices[i++] = b; mesh.Indices[i++] = e; mesh.Indices[i++] = d;
            }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var g in _grids.Values) Raylib.UnloadMesh(g.Mesh);
        _grids.Clear();
    }
}
