using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Runner.App.Rendering;

namespace Runner.Bench.RawWindow;

/// <summary>
/// What a frame of Level04 draws, written straight on the drawing library with nothing of the game: about 238 boxes
/// moved to world space on the CPU and drawn in one batch, ten road slabs, a hundred soft shadow discs of 30
/// blended triangles in one mesh, the sky's gradient and the HUD's texts, all shaded by the game's lighting shader,
/// drawn offscreen and shown in the window. It paces to 60 frames a second as the game does and reports its
/// frames' work the way `play --report` does, so the two compare frame for frame, and `--frames 1` is the bare
/// cost of opening and closing a window.
/// </summary>
public static unsafe class Program
{
    // The world's up.
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    private const int Boxes = 238;
    private const int Roads = 10;
    private const int Discs = 100;
    private const int DiscSegments = 10;
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        var (width, height, frames) = (1280, 720, 600);
        string? tape = null, shot = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--size")
            {
                var parts = args[++i].Split('x');
                (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
            }
            else if (args[i] == "--frames") frames = int.Parse(args[++i]);
            else if (args[i] == "--tape") tape = args[++i];
            else if (args[i] == "--shot") shot = args[++i];
        }

        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("RAW_LOG") == null ? TraceLogLevel.Warning : TraceLogLevel.All);
        if (tape != null) return Replay(tape, frames, shot);
        Raylib.InitWindow(width, height, "raw window");
        var target = Raylib.LoadRenderTexture(width, height);
        var lit = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        var road = Raylib.GenMeshCube(6f, 0.2f, 40f);
        var boxes = new DynamicMesh(Boxes * 24, Boxes * 36);
        var discs = new DynamicMesh(Discs * (1 + 2 * DiscSegments), Discs * 3 * 3 * DiscSegments);
        var light = new Lighting
        {
            SunDirection = new Vector3(-0.4f, -1f, -0.3f),
            SunColour = new Vector3(0.9f, 0.85f, 0.75f),
            SkyAmbient = new Vector3(0.36f, 0.40f, 0.47f),
            GroundAmbient = new Vector3(0.25f, 0.22f, 0.2f),
            FogColour = new Vector3(0.75f, 0.85f, 0.95f),
            FogDensity = 0.008f,
        };

        var clock = Stopwatch.StartNew();
        var deadline = 0.0;
        var work = new List<double>(frames);
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var start = clock.Elapsed.TotalSeconds;
            var t = frame / 60f;
            var camera = new Camera3D(new Vector3(0, 6, -8 + t * 8), new Vector3(0, 1, 6 + t * 8), Up, 55f, CameraProjection.Perspective);
            FillBoxes(boxes, t);
            FillDiscs(discs, t);

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(200, 220, 240, 255));
            Raylib.DrawRectangleGradientV(0, 0, width, height / 2, new Color(90, 150, 230, 255), new Color(200, 220, 240, 255));
            Raylib.BeginMode3D(camera);
            lit.SetLight(light, camera.Position);
            for (var r = 0; r < Roads; r++)
                Raylib.DrawMesh(road, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.1f, r * 40f)));
            boxes.Draw(material);
            Rlgl.DisableDepthMask();
            discs.Draw(material);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.DrawRectangle(width / 2 - 120, 20, 240, 44, new Color(0, 0, 0, 120));
            Raylib.DrawText($"Score {frame / 6}", width / 2 - 100, 28, 28, Color.White);
            Raylib.DrawText("Level 4", 20, 20, 24, Color.White);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), default, 0, Color.White);
            Raylib.EndDrawing();
            var done = clock.Elapsed.TotalSeconds;
            if (frame >= WarmUpFrames) work.Add((done - start) * 1000);

            deadline = Pace(clock, deadline, done);
        }

        Report(work);
        boxes.Dispose();
        discs.Dispose();
        Raylib.UnloadMesh(road);
        Raylib.UnloadRenderTexture(target);
        // The shader belongs to the window's context: it goes before the window does.
        lit.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A tape of the game's own frames drawn again straight on the library, in a window of the size it was recorded
    /// at, drawn to the screen as the game's window does: the same drawing with nothing of the game.
    /// </summary>
    private static int Replay(string path, int frames, string? shot)
    {
        var lit = (LitShader?)null;
        TapeReplay? replay = null;
        try
        {
            // The tape is read whole before the window opens; its meshes and typefaces are made once it is open.
            replay = new TapeReplay(path);
            Raylib.InitWindow(replay.Width, replay.Height, "raw window");
            lit = new LitShader();
            replay.Prepare(lit);
            if (replay.Missed > 0) Console.WriteLine($"the tape lacks {replay.Missed} drawings of the recorded run");
            frames = Math.Min(frames, replay.FrameCount);
            var clock = Stopwatch.StartNew();
            var deadline = 0.0;
            var work = new List<double>(frames);
            for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                var start = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                replay.Draw(frame);
                // The last frame can be saved, to hold against the game's own picture of it.
                if (shot != null && frame == frames - 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, shot);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                var done = clock.Elapsed.TotalSeconds;
                if (frame >= WarmUpFrames) work.Add((done - start) * 1000);
                deadline = Pace(clock, deadline, done);
            }
            Report(work);
            return 0;
        }
        finally
        {
            replay?.Dispose();
            lit?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    // The game's pacing: sleep most of what is left of the frame, spin the rest. Returns the next frame's deadline.
    private static double Pace(Stopwatch clock, double deadline, double done)
    {
        deadline = Math.Max(deadline + 1.0 / 60, done - 3.0 / 60);
        while (clock.Elapsed.TotalSeconds < deadline - 0.002) Thread.Sleep(1);
        while (clock.Elapsed.TotalSeconds < deadline) Thread.SpinWait(20);
        return deadline;
    }

    private static void Report(List<double> work)
    {
        if (work.Count == 0) return;
        work.Sort();
        Console.WriteLine($"frame time (work, before pacing): mean {work.Average():0.00} ms, p99 {work[(int)(work.Count * 0.99)]:0.00} ms");
    }

    // Boxes along the road, some bobbing, each moved to world space as the game's batch does.
    private static void FillBoxes(DynamicMesh mesh, float t)
    {
        mesh.Begin();
        for (var i = 0; i < Boxes; i++)
        {
            var x = (i % 7 - 3) * 0.8f;
            var z = i * 1.6f;
            var y = 0.5f + 0.2f * MathF.Sin(t * 3 + i);
            var world = Matrix4x4.CreateScale(0.5f, 1f, 0.5f) * Matrix4x4.CreateRotationY(t + i) * Matrix4x4.CreateTranslation(x, y, z);
            mesh.Box(world, new Color((byte)(60 + i % 5 * 40), (byte)(200 - i % 3 * 50), (byte)(90 + i % 4 * 30), (byte)255));
        }
    }

    private static void FillDiscs(DynamicMesh mesh, float t)
    {
        mesh.Begin();
        for (var i = 0; i < Discs; i++)
            mesh.Disc(new Vector3((i % 10 - 4.5f) * 0.5f, 0.02f, t * 8 + (i / 10) * 0.7f), 0.35f, 0.55f, new Color(12, 18, 40, 160));
    }

    /// <summary>One mesh whose vertices are written on the CPU each frame and sent in one upload.</summary>
    internal sealed class DynamicMesh : IDisposable
    {
        private static readonly Vector3[] Corners =
        [
            new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1), new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
            new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1), new(1, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1),
            new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1),
        ];

        private static readonly Vector3[] FaceNormals = [Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Up, -Up];

        /// <summary>The most one draw can index.</summary>
        public const int MostVertices = 65_535;

        private Mesh _mesh;
        private readonly int _maxVertices;
        private int _vertices, _indices;

        public DynamicMesh(int vertices, int indices)
        {
            _maxVertices = vertices;
            _mesh = new Mesh
            {
                VertexCount = vertices,
                TriangleCount = indices / 3,
                Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vertices * 3 * sizeof(float))),
                Normals = (float*)NativeMemory.AllocZeroed((nuint)(vertices * 3 * sizeof(float))),
                Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vertices * 4)),
                Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(indices * sizeof(ushort))),
            };
            Raylib.UploadMesh(ref _mesh, true);
        }

        public void Begin() => _vertices = _indices = 0;

        public void Box(in Matrix4x4 world, Color colour)
        {
            for (var f = 0; f < 6; f++)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(FaceNormals[f], world));
                var first = _vertices;
                for (var c = 0; c < 4; c++) Vertex(Vector3.Transform(Corners[f * 4 + c] * 0.5f, world), n, colour);
                Triangle(first, first + 1, first + 2);
                Triangle(first, first + 2, first + 3);
            }
        }

        public void Disc(Vector3 centre, float radius, float inner, Color colour)
        {
            var first = _vertices;
            Vertex(centre, Up, colour);
            var rim = colour with { A = 0 };
            var ring = colour with { A = (byte)(colour.A / 2) };
            for (var s = 0; s < DiscSegments; s++)
            {
                var a = MathF.Tau * s / DiscSegments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Vertex(centre + d * radius * inner, Up, ring);
                Vertex(centre + d * radius, Up, rim);
            }
            for (var s = 0; s < DiscSegments; s++)
            {
                var (i0, o0) = (first + 1 + 2 * s, first + 2 + 2 * s);
                var next = (s + 1) % DiscSegments;
                var (i1, o1) = (first + 1 + 2 * next, first + 2 + 2 * next);
                Triangle(first, i1, i0);
                Triangle(i0, i1, o1);
                Triangle(i0, o1, o0);
            }
        }

        /// <summary>A shape's triangles moved to world space by its matrix, normals by the matrix's inverse transpose.</summary>
        public void Shape(Vector3[] positions, Vector3[] normals, ushort[] indices, in Matrix4x4 model, Color colour)
        {
            if (_vertices + positions.Length > _maxVertices) return;
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var first = _vertices;
            for (var i = 0; i < positions.Length; i++)
            {
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                var length = n.Length();
                Vertex(Vector3.Transform(positions[i], model), length > 1e-12f ? n / length : n, colour);
            }
            // A mirroring matrix turns faces inside out; two corners swap back.
            var flip = model.GetDeterminant() < 0;
            for (var i = 0; i < indices.Length; i += 3)
                Triangle(first + indices[i], first + indices[flip ? i + 2 : i + 1], first + indices[flip ? i + 1 : i + 2]);
        }

        /// <summary>A soft disc laid out as the game's contact shadows are: the centre, an inner ring, a clear rim.</summary>
        public void RingDisc(Vector3 centre, float radius, Color colour, float inner, float[] cos, float[] sin)
        {
            var n = cos.Length;
            if (_vertices + 1 + 2 * n > _maxVertices) return;
            var first = _vertices;
            Vertex(centre, Up, colour);
            var ring = colour with { A = (byte)(colour.A * 0.75f) };
            for (var i = 0; i < n; i++) Vertex(centre + new Vector3(cos[i], 0f, sin[i]) * (radius * inner), Up, ring);
            for (var i = 0; i < n; i++) Vertex(centre + new Vector3(cos[i], 0f, sin[i]) * radius, Up, colour with { A = 0 });
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                int a = first + 1 + i, b = first + 1 + j, c = first + 1 + n + i, d = first + 1 + n + j;
                Triangle(first, b, a);
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }

        public void Draw(in Material material)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
            Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * sizeof(ushort), 0);
            var whole = _mesh.TriangleCount;
            _mesh.TriangleCount = _indices / 3;
            Raylib.DrawMesh(_mesh, material, Matrix4x4.Identity);
            _mesh.TriangleCount = whole;
        }

        private void Vertex(Vector3 p, Vector3 n, Color c)
        {
            if (_vertices >= _maxVertices) return;
            var v = _vertices++;
            _mesh.Vertices[v * 3] = p.X; _mesh.Vertices[v * 3 + 1] = p.Y; _mesh.Vertices[v * 3 + 2] = p.Z;
            _mesh.Normals[v * 3] = n.X; _mesh.Normals[v * 3 + 1] = n.Y; _mesh.Normals[v * 3 + 2] = n.Z;
            _mesh.Colors[v * 4] = c.R; _mesh.Colors[v * 4 + 1] = c.G; _mesh.Colors[v * 4 + 2] = c.B; _mesh.Colors[v * 4 + 3] = c.A;
        }

        private void Triangle(int a, int b, int c)
        {
            _mesh.Indices[_indices++] = (ushort)a;
            _mesh.Indices[_indices++] = (ushort)b;
            _mesh.Indices[_indices++] = (ushort)c;
        }

        public void Dispose()
        {
            // The library frees the CPU copies with the mesh.
            Raylib.UnloadMesh(_mesh);
        }
    }
}
