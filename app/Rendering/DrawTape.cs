using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// A recording of what the renderer asks the drawing library to do, frame by frame: the sky, the camera and the
/// light, every mesh drawn and every shape put into a batch (with its matrix, so a replay moves its vertices to
/// world space as the batch does), the state switches, the HUD's rectangles and texts. The window benchmark's raw
/// loop replays it with nothing of the game around it, so the two sides draw exactly the same frames.
/// </summary>
/// <remarks>
/// Only one tape records at a time (<see cref="Active"/>); the drawing code tests it at each call it makes, so a
/// run without a tape pays one null test a call. Meshes and typefaces are written the first time they are used
/// and named by number after that.
/// </remarks>
public sealed class DrawTape : IDisposable
{
    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<uint, int> _uploadedIds = new();
    private readonly Dictionary<object, int> _batchIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<uint, int> _fontIds = new();
    private int _nextMesh;

    /// <summary>A tape written only by calls made on it; <see cref="Start"/> makes the one the renderer records to.</summary>
    public DrawTape(Stream stream)
    {
        _out = new BinaryWriter(stream, Encoding.UTF8);
        _out.Write(TapeFormat.Magic);
    }

    /// <summary>The tape being recorded, or null.</summary>
    public static DrawTape? Active { get; private set; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Drawings the tape could not hold, over all frames.</summary>
    public int MissedCount { get; private set; }

    /// <summary>Starts recording to a file (replacing it); stops with <see cref="Dispose"/>.</summary>
    public static DrawTape Start(string path)
    {
        if (Active != null) throw new InvalidOperationException("a drawing tape is already recording");
        var tape = new DrawTape(new BufferedStream(File.Create(path), 1 << 16));
        Active = tape;
        return tape;
    }

    public void Frame(int width, int height)
    {
        Op(TapeOp.Frame);
        _out.Write(width);
        _out.Write(height);
    }

    public void EndFrame()
    {
        Op(TapeOp.EndFrame);
        Frames++;
    }

    public void Clear(Color colour)
    {
        Op(TapeOp.Clear);
        Write(colour);
    }

    public void Gradient(int x, int y, int width, int height, Color top, Color bottom)
    {
        Op(TapeOp.Gradient);
        _out.Write(x);
        _out.Write(y);
        _out.Write(width);
        _out.Write(height);
        Write(top);
        Write(bottom);
    }

    public void Begin3D(in Camera3D camera, double near, double far)
    {
        Op(TapeOp.Begin3D);
        Write(camera.Position);
        Write(camera.Target);
        Write(camera.Up);
        _out.Write(camera.FovY);
        _out.Write((int)camera.Projection);
        _out.Write(near);
        _out.Write(far);
    }

    public void Light(in Lighting light, Vector3 eye)
    {
        Op(TapeOp.Light);
        Write(light.SunDirection);
        Write(light.SunColour);
        Write(light.SkyAmbient);
        Write(light.GroundAmbient);
        Write(light.FogColour);
        _out.Write(light.FogDensity);
        Write(eye);
    }

    public void End3D() => Op(TapeOp.End3D);

    /// <summary>A primitive shape's mesh drawn on its own.</summary>
    public void DrawMesh(MeshData mesh, in Matrix4x4 model, Color tint)
    {
        var id = MeshId(mesh);
        Op(TapeOp.DrawMesh);
        _out.Write(id);
        Write(model);
        Write(tint);
    }

    /// <summary>A mesh uploaded from buffers of its own (a road), named by its vertex array: written once.</summary>
    public unsafe void Uploaded(in Mesh mesh)
    {
        var id = _nextMesh++;
        _uploadedIds[mesh.VaoId] = id;
        Op(TapeOp.MeshDef);
        _out.Write(id);
        _out.Write(mesh.VertexCount);
        _out.Write(mesh.TriangleCount * 3);
        _out.Write(mesh.Colors != null);
        _out.Write(new ReadOnlySpan<byte>(mesh.Vertices, mesh.VertexCount * 3 * sizeof(float)));
        _out.Write(new ReadOnlySpan<byte>(mesh.Normals, mesh.VertexCount * 3 * sizeof(float)));
        if (mesh.Colors != null) _out.Write(new ReadOnlySpan<byte>(mesh.Colors, mesh.VertexCount * 4));
        _out.Write(new ReadOnlySpan<byte>(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort)));
    }

    /// <summary>An uploaded mesh drawn; one the tape never saw uploaded counts as missed.</summary>
    public void DrawUploaded(in Mesh mesh, in Matrix4x4 model, Color tint)
    {
        if (!_uploadedIds.TryGetValue(mesh.VaoId, out var id))
        {
            Missed("mesh uploaded before the tape started");
            return;
        }
        Op(TapeOp.DrawMesh);
        _out.Write(id);
        Write(model);
        Write(tint);
    }

    /// <summary>A shape put into a batch; <paramref name="model"/> is its matrix in the library's space.</summary>
    public void BatchShape(object batch, MeshData mesh, in Matrix4x4 model, Color colour)
    {
        var id = MeshId(mesh);
        Op(TapeOp.BatchShape);
        _out.Write(BatchId(batch));
        _out.Write(id);
        Write(model);
        Write(colour);
    }

    public void BatchDisc(object batch, Vector3 centre, float radius, Color colour, float inner, int segments)
    {
        Op(TapeOp.BatchDisc);
        _out.Write(BatchId(batch));
        Write(centre);
        _out.Write(radius);
        Write(colour);
        _out.Write(inner);
        _out.Write(segments);
    }

    public void BatchFlush(object batch)
    {
        Op(TapeOp.BatchFlush);
        _out.Write(BatchId(batch));
    }

    public void DepthMask(bool on) => Switch(TapeOp.DepthMask, on);

    public void Culling(bool on) => Switch(TapeOp.Culling, on);

    public void DepthTest(bool on) => Switch(TapeOp.DepthTest, on);

    public void FlushImmediate() => Op(TapeOp.FlushImmediate);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
    {
        Op(TapeOp.Triangle);
        Write(a);
        Write(b);
        Write(c);
        Write(colour);
    }

    public void Rect(Rectangle rect, Color colour)
    {
        Op(TapeOp.Rect);
        Write(rect);
        Write(colour);
    }

    public void RoundedRect(Rectangle rect, float roundness, int segments, Color colour)
    {
        Op(TapeOp.RoundedRect);
        Write(rect);
        _out.Write(roundness);
        _out.Write(segments);
        Write(colour);
    }

    public void Circle(Vector2 centre, float radius, Color colour)
    {
        Op(TapeOp.Circle);
        _out.Write(centre.X);
        _out.Write(centre.Y);
        _out.Write(radius);
        Write(colour);
    }

    /// <summary>A typeface atlas made from a file at a size: the replay makes the same one.</summary>
    public void Font(in Font font, string path, int size, int[] codepoints)
    {
        var id = _fontIds.Count;
        _fontIds[font.Texture.Id] = id;
        Op(TapeOp.FontDef);
        _out.Write(id);
        _out.Write(path);
        _out.Write(size);
        _out.Write(codepoints.Length);
        foreach (var c in codepoints) _out.Write(c);
    }

    /// <summary>A text as the library gets it: UTF-8 bytes without their terminating zero.</summary>
    public void Text(in Font font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color colour)
    {
        if (!_fontIds.TryGetValue(font.Texture.Id, out var id))
        {
            Missed("text in a typeface made before the tape started");
            return;
        }
        Op(TapeOp.Text);
        _out.Write(id);
        _out.Write(utf8.Length);
        _out.Write(utf8);
        _out.Write(position.X);
        _out.Write(position.Y);
        _out.Write(size);
        _out.Write(spacing);
        Write(colour);
    }

    public void Missed(string what)
    {
        MissedCount++;
        Op(TapeOp.Missed);
        _out.Write(what);
    }

    private int MeshId(MeshData mesh)
    {
        if (_meshIds.TryGetValue(mesh, out var id)) return id;
        id = _nextMesh++;
        _meshIds[mesh] = id;
        Op(TapeOp.MeshDef);
        _out.Write(id);
        _out.Write(mesh.VertexCount);
        _out.Write(mesh.Indices.Count);
        _out.Write(false);
        foreach (var p in mesh.Positions) Write(p);
        foreach (var n in mesh.Normals) Write(n);
        foreach (var i in mesh.Indices) _out.Write(i);
        return id;
    }

    private int BatchId(object batch)
    {
        if (!_batchIds.TryGetValue(batch, out var id)) _batchIds[batch] = id = _batchIds.Count;
        return id;
    }

    private void Switch(TapeOp op, bool on)
    {
        Op(op);
        _out.Write(on);
    }

    private void Op(TapeOp op) => _out.Write((byte)op);

    private void Write(Color c)
    {
        _out.Write(c.R);
        _out.Write(c.G);
        _out.Write(c.B);
        _out.Write(c.A);
    }

    private void Write(Vector3 v)
    {
        _out.Write(v.X);
        _out.Write(v.Y);
        _out.Write(v.Z);
    }

    private void Write(Rectangle r)
    {
        _out.Write(r.X);
        _out.Write(r.Y);
        _out.Write(r.Width);
        _out.Write(r.Height);
    }

    private void Write(in Matrix4x4 m)
    {
        _out.Write(m.M11); _out.Write(m.M12); _out.Write(m.M13); _out.Write(m.M14);
        _out.Write(m.M21); _out.Write(m.M22); _out.Write(m.M23); _out.Write(m.M24);
        _out.Write(m.M31); _out.Write(m.M32); _out.Write(m.M33); _out.Write(m.M34);
        _out.Write(m.M41); _out.Write(m.M42); _out.Write(m.M43); _out.Write(m.M44);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Active, this)) Active = null;
        _out.Dispose();
    }
}
