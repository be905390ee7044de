/*
 * Turns a recorded tape of drawing operations back into library calls, walking the same bytes in
 * three passes. The constructor steps through them without a window, noting where each frame
 * begins and the first frame's size. Prepare walks them again once a window is open and fills
 * dictionaries of meshes, fonts and batches keyed by the tape's own ids. Draw jumps to one frame's
 * offset and carries out its entries in order, looking those ids up. A reader holds only a
 * position, so each case must consume exactly its entry's fields, or what follows is misread.
 * Dispose must run while the window is still open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Runner.App.Rendering;

namespace Runner.Bench.RawWindow;

/// <summary>
/// Replays a drawing tape that `play --draw-tape` wrote: the same sky, camera, light, meshes, batched shapes, discs,
/// state switches and HUD, frame by frame, straight on the drawing library. Every mesh and typeface is made before
/// the first frame; a frame then reads its entries from memory and draws them, moving batched shapes to world
/// space on the CPU as a batch does.
/// </summary>
public sealed unsafe class TapeReplay : IDisposable
{
    private readonly byte[] _tape;
    /// <summary>
    /// Offsets of the op byte that starts each frame, in tape order.
    /// </summary>
    private readonly List<int> _frames = new();
    /// <summary>
    /// Filled together with _meshes under the same ids: batches need the vertices on the CPU,
    /// single draws need the uploaded mesh.
    /// </summary>
    private readonly Dictionary<int, Shape> _shapes = new();
    private readonly Dictionary<int, Mesh> _meshes = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Program.DynamicMesh> _batches = new();
    private readonly Dictionary<int, (float[] Cos, float[] Sin)> _rings = new();
    private LitShader? _lit;
    private Material _material;
    /// <summary>
    /// Scratch for one zero-ended text, reused by each Text entry; a text may have at most 1023
    /// bytes, so that its ending zero fits.
    /// </summary>
    private readonly byte[] _text = new byte[1024];

    // A shape's triangles as the tape gave them, for batches to move to world space.
    private sealed record Shape(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    /// <summary>Reads the tape whole; <see cref="Prepare"/> makes its meshes once a window is open.</summary>
    public TapeReplay(string path)
    {
        _tape = File.ReadAllBytes(path);
        var reader = new TapeReader(_tape);
        if (!reader.Head()) throw new InvalidDataException($"{path} is not a drawing tape");
        (Width, Height) = (1280, 720);
        while (!reader.AtEnd)
        {
            // Taken before the op is read, so the stored offset points at the op byte itself and
            // Draw has to step over it.
            var at = reader.Offset;
            var op = reader.Op();
            if (op == TapeOp.Frame)
            {
                _frames.Add(at);
                // Both numbers are read for each frame to move past them, but only the first
                // frame's set the window size; a tape with no frames keeps 1280 by 720.
                var (w, h) = (reader.Int(), reader.Int());
                if (_frames.Count == 1) (Width, Height) = (w, h);
            }
            else reader.Skip(op);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// When this is zero Draw must not be called, since its wrap-round divides by this count.
    /// </summary>
    public int FrameCount => _frames.Count;

    /// <summary>Drawings the recording run made that the tape does not hold.</summary>
    public int Missed { get; private set; }

    /// <summary>Uploads every mesh and makes every typeface the tape uses, before its first frame.</summary>
    public void Prepare(LitShader lit)
    {
        // Borrowed from the caller, who disposes it; Draw needs it set, so Prepare comes first.
        _lit = lit;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        var reader = new TapeReader(_tape);
        reader.Head();
        while (!reader.AtEnd)
        {
            var op = reader.Op();
            switch (op)
            {
                case TapeOp.MeshDef:
                    ReadMesh(ref reader);
                    break;
                case TapeOp.FontDef:
                    ReadFont(ref reader);
                    break;
                case TapeOp.Missed:
                    // Stays zero until Prepare has run; the entry's string is read only to get
                    // past it.
                    Missed++;
                    reader.String();
                    break;
                case TapeOp.BatchShape or TapeOp.BatchDisc or TapeOp.BatchFlush:
                    var batch = reader.Int();
                    // A batch has no definition of its own, so it is made at the first entry that
                    // names it. It is sized by the vertex limit of 16-bit indices, and starts
                    // empty without a call to Begin.
                    if (!_batches.ContainsKey(batch)) _batches[batch] = new Program.DynamicMesh(Program.DynamicMesh.MostVertices, Program.DynamicMesh.MostVertices * 3);
                    // The id took four of the entry's fixed bytes; this passes over the rest.
                    reader.Bytes(TapeReader.FixedSize(op) - 4);
                    break;
                default:
                    reader.Skip(op);
                    break;
            }
        }
    }

    /// <summary>Draws frame <paramref name="frame"/> of the tape (wrapping round) into the open target.</summary>
    public void Draw(int frame)
    {
        // With 600 frames on the tape, frame 605 draws the one at index 5.
        var reader = new TapeReader(_tape, _frames[frame % _frames.Count]);
        // Steps over the frame's op byte, width and height, which the constructor has already
        // used.
        reader.Byte();
        reader.Int();
        reader.Int();
        while (!reader.AtEnd)
        {
            var op = reader.Op();
            switch (op)
            {
                case TapeOp.EndFrame:
                    return;
                case TapeOp.Clear:
                    Raylib.ClearBackground(reader.Colour());
                    break;
                case TapeOp.Gradient:
                    // C# evaluates arguments from left to right, so the reads happen in the tape's
                    // field order; the same holds for the other calls here that read inside their
                    // arguments.
                    Raylib.DrawRectangleGradientV(reader.Int(), reader.Int(), reader.Int(), reader.Int(), reader.Colour(), reader.Colour());
                    break;
                case TapeOp.Begin3D:
                {
                    var camera = new Camera3D(reader.Vector3(), reader.Vector3(), reader.Vector3(), reader.Float(), (CameraProjection)reader.Int());
                    // Set before BeginMode3D, which builds its projection from the clip planes in
                    // force at that moment.
                    Rlgl.SetClipPlanes(reader.Double(), reader.Double());
                    Raylib.BeginMode3D(camera);
                    break;
                }
                case TapeOp.Light:
                {
                    // Initialisers run in the order written, so these must stay in the tape's
                    // order; the viewer's position follows them.
                    var light = new Lighting
                    {
                        SunDirection = reader.Vector3(), SunColour = reader.Vector3(), SkyAmbient = reader.Vector3(),
                        GroundAmbient = reader.Vector3(), FogColour = reader.Vector3(), FogDensity = reader.Float(),
                    };
                    _lit!.SetLight(light, reader.Vector3());
                    break;
                }
                case TapeOp.End3D:
                    Raylib.EndMode3D();
                    break;
                case TapeOp.DrawMesh:
                {
                    var mesh = _meshes[reader.Int()];
                    var model = reader.Matrix();
                    // One material serves all meshes, so its colour is set anew before each draw.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = reader.Colour();
                    Raylib.DrawMesh(mesh, _material, model);
                    break;
                }
                case TapeOp.BatchShape:
                {
                    var batch = _batches[reader.Int()];
                    var shape = _shapes[reader.Int()];
                    var model = reader.Matrix();
                    // Only adds to the batch's CPU copy; nothing shows until its flush. A shape
                    // that does not fit is left out, yet its colour has been read by then, so the
                    // reader stays in step.
                    batch.Shape(shape.Positions, shape.Normals, shape.Indices, model, reader.Colour());
                    break;
                }
                case TapeOp.BatchDisc:
                {
                    var batch = _batches[reader.Int()];
                    var (centre, radius, colour, inner) = (reader.Vector3(), reader.Float(), reader.Colour(), reader.Float());
                    var ring = Ring(reader.Int());
                    batch.RingDisc(centre, radius, colour, inner, ring.Cos, ring.Sin);
                    break;
                }
                case TapeOp.BatchFlush:
                    // Batched vertices carry their own colours, so the tint left by an earlier
                    // mesh is replaced with white.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                    var flushed = _batches[reader.Int()];
                    flushed.Draw(_material);
                    // Empties the batch after its draw; without this the next flush would draw the
                    // same shapes again.
                    flushed.Begin();
                    break;
                case TapeOp.DepthMask:
                    if (reader.Bool()) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                case TapeOp.Culling:
                    if (reader.Bool()) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                case TapeOp.DepthTest:
                    if (reader.Bool()) Rlgl.EnableDepthTest();
                    else Rlgl.DisableDepthTest();
                    break;
                case TapeOp.FlushImmediate:
                    // Immediate shapes wait in the library's own batch; drawing them now puts them
                    // under the current state rather than that of a later switch.
                    Rlgl.DrawRenderBatchActive();
                    break;
                case TapeOp.Triangle:
                    Raylib.DrawTriangle3D(reader.Vector3(), reader.Vector3(), reader.Vector3(), reader.Colour());
                    break;
                case TapeOp.Rect:
                    Raylib.DrawRectangleRec(reader.Rectangle(), reader.Colour());
                    break;
                case TapeOp.RoundedRect:
                    Raylib.DrawRectangleRounded(reader.Rectangle(), reader.Float(), reader.Int(), reader.Colour());
                    break;
                case TapeOp.Circle:
                    Raylib.DrawCircleV(new Vector2(reader.Float(), reader.Float()), reader.Float(), reader.Colour());
                    break;
                case TapeOp.Text:
                {
                    var font = _fonts[reader.Int()];
                    var bytes = reader.Bytes(reader.Int());
                    bytes.CopyTo(_text);
                    // The buffer still holds the previous text: after "Score 100", "Level 4" would
                    // read "Level 400" without this zero.
                    _text[bytes.Length] = 0;
                    var position = new Vector2(reader.Float(), reader.Float());
                    var (size, spacing) = (reader.Float(), reader.Float());
                    fixed (byte* p = _text) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, reader.Colour());
                    break;
                }
                default:
                    // Definitions met inside a frame were handled by Prepare and are passed over.
                    reader.Skip(op);
                    break;
            }
        }
    }

    /// <summary>
    /// Unit circle points, worked out once per segment count. Four segments give angles 0, π/2, π
    /// and 3π/2; the first point is not repeated, because RingDisc wraps its index to close the
    /// ring.
    /// </summary>
    private (float[] Cos, float[] Sin) Ring(int segments)
    {
        if (_rings.TryGetValue(segments, out var ring)) return ring;
        ring = (new float[segments], new float[segments]);
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            ring.Cos[i] = MathF.Cos(a);
            ring.Sin[i] = MathF.Sin(a);
        }
        return _rings[segments] = ring;
    }

    private void ReadMesh(ref TapeReader reader)
    {
        var id = reader.Int();
        var (vertices, indices, coloured) = (reader.Int(), reader.Int(), reader.Bool());
        // Twelve bytes are three floats. A coloured mesh of 24 vertices and 36 indices takes 288
        // bytes of positions, 288 of normals, 96 of colours and 72 of indices, in that order.
        var positions = MemoryMarshal.Cast<byte, Vector3>(reader.Bytes(vertices * 12)).ToArray();
        var normals = MemoryMarshal.Cast<byte, Vector3>(reader.Bytes(vertices * 12)).ToArray();
        var colours = coloured ? reader.Bytes(vertices * 4).ToArray() : null;
        var index = MemoryMarshal.Cast<byte, ushort>(reader.Bytes(indices * 2)).ToArray();
        _shapes[id] = new Shape(positions, normals, index);
        // The arrays come from the library's allocator because UnloadMesh frees them with it.
        var mesh = new Mesh(vertices, indices / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 12)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices * 2)),
        };
        positions.AsSpan().CopyTo(new Span<Vector3>(mesh.Vertices, vertices));
        normals.AsSpan().CopyTo(new Span<Vector3>(mesh.Normals, vertices));
        index.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices));
        if (colours != null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
            colours.AsSpan().CopyTo(new Span<byte>(mesh.Colors, vertices * 4));
        }
        // Uploaded as static, since these vertices do not change. The upload writes its buffer ids
        // into the struct, so the mesh is stored only afterwards.
        Raylib.UploadMesh(ref mesh, false);
        _meshes[id] = mesh;
    }

    private void ReadFont(ref TapeReader reader)
    {
        var id = reader.Int();
        var (path, size) = (reader.String(), reader.Int());
        var codepoints = new int[reader.Int()];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = reader.Int();
        // The tape holds a path and not the typeface itself, so the file must be readable where
        // the replay runs; only the listed code points get glyphs.
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[id] = font;
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values) b.Dispose();
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        // Frees just the maps, as UnloadMaterial would also unload the caller's shader. If Prepare
        // never ran the pointer is null and this does nothing.
        Raylib.MemFree(_material.Maps);
    }
}
