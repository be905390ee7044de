using System.Numerics;
using Raylib_cs;
using Runner.Platform;
using Transform = Runner.Platform.Transform;

namespace Runner.App.Rendering;

/// <summary>
/// Draws a world's scene from its render camera: the sky, every visible mesh and skinned-mesh renderer under our
/// lighting shader, then transparent ones far to near, then lines (and, with the overlay, debug shapes).
/// It walks the scene itself (no iterator, no lists made per frame) and keeps what it draws in reused arrays.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _meshes;
    private readonly ModelCache _models;
    private readonly RayShapeDrawer _shapes = new();
    // The busiest level frame draws about 15,000 batched vertices (Level04 with its tower); room for a third more
    // keeps every level's frame to one call.
    private readonly MeshBatch _batch = new(20_480);
    private readonly ShadowDiscs _shadowDiscs = new();
    private readonly GeometryMeshes _geometry = new();
    private readonly WaterSurface _water = new();
    private readonly DrawList _drawList = new();
    private DrawItem[] _waters = new DrawItem[2];
    private Water?[] _waterOf = new Water?[2];
    private int _waterCount;
    private DrawItem[] _made = new DrawItem[64];
    private int _madeCount;
    // Meshes made in code under a figure: gathered with the rest, so drawn just after the road.
    private DrawItem[] _madeInFigures = new DrawItem[8];
    private int _madeInFiguresCount;
    private readonly SideWork _gathering;
    // The world's animators, whose looks' poses the gathering writes before it reads them.
    private AnimatorService? _animators;
    private int _modelsToLoad;
    // Sized for a level's busiest frames up front, so steady frames never grow them.
    private float[] _keys = new float[4096];
    private DrawItem[] _opaque = new DrawItem[4096];
    private DrawItem[] _transparent = new DrawItem[256];
    private LineRenderer[] _lines = new LineRenderer[16];
    private ParticleEffect[] _effects = new ParticleEffect[64];
    private ContactShadow[] _shadows = new ContactShadow[1024];
    // Where each shadow that shows lies this frame, worked out with the gathering.
    private Disc[] _discs = new Disc[1024];
    private int _discCount;
    private FloatingText[] _labels = new FloatingText[32];
    private UiCanvas[] _canvases = new UiCanvas[8];
    private int _canvasCount;
    private int _labelCount;
    private CameraShake? _shake;
    private Scene? _shakeScene;
    private int _opaqueCount, _transparentCount, _lineCount, _effectCount, _shadowCount;
    private Vec3 _forward, _right, _up;
    private float _tanX, _tanY;
    private Vec3 _eye;
    private Scene? _fallbackScene;
    private SceneObject? _fallbackTarget;
    private float _pixelsPerUnit;

    public SceneRenderer()
    {
        _shader = new LitShader();
        _meshes = new PrimitiveMeshes(_shader);
        _models = new ModelCache(_meshes);
        _gathering = new SideWork(GatherRest);
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Triangles of primitive meshes drawn in the last frame.</summary>
    public int TriangleCount => _meshes.Triangles + _batch.Triangles + _geometry.Triangles + _water.Triangles;

    /// <summary>Draw calls of meshes in the last frame (batched primitives count once per batch).</summary>
    public int DrawCalls => _batch.DrawCalls + _meshes.DrawCalls + _geometry.DrawCalls;

    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int ShadowCount => _shadowDiscs.Count;

    /// <summary>Renderers left out in the last frame because they lay outside the view or were too small to see (a figure skipped whole counts once).</summary>
    public int CulledCount { get; private set; }

    /// <summary>Debug shapes drawn in the last frame.</summary>
    public int ShapeCount => _shapes.Count;

    public ViewPose View { get; private set; }

    public Lighting Light = new()
    {
        SunDirection = RaySpace.Direction(Vec3.Normalize(new Vec3(-0.35f, -1f, 0.55f))),
        SunColour = new Vector3(0.78f, 0.75f, 0.68f),
        SkyAmbient = new Vector3(0.36f, 0.40f, 0.47f),
        GroundAmbient = new Vector3(0.2f, 0.19f, 0.17f),
        FogDensity = 0.006f,
    };

    /// <summary>Draws the frame into the current target; with <paramref name="debugShapes"/> also colliders and behaviours' shapes.</summary>
    public void Draw(World world, int width, int height, bool debugShapes = false)
    {
        _gathering.WakeAhead();
        var view = ViewPose.Of(world, FallbackTarget(world.Scene));
        if (ShakeOf(world.Scene) is { } shake) view.Position += shake.Offset;
        View = view;
        _models.LevelsRoot = (world.SceneLoader.Source as LevelLoader)?.Files is LevelFolder folder ? folder.Root : null;

        BeginFrame(view, width, height);
        var horizon = DrawSky(view, width, height);
        _drawList.Keep(world);
        CollectRoad();

        var camera = view.ToCamera();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        var light = Light;
        light.FogColour = new Vector3(horizon.R, horizon.G, horizon.B);
        _shader.SetLight(light, camera.Position);
        var tape = DrawTape.Active;
        tape?.Begin3D(camera, view.Near, view.Far);
        tape?.Light(light, camera.Position);

        // The road costs the rasteriser's vertex stage most of a millisecond of this thread: the rest of the
        // gathering and its sort are done beside it, on a helper thread, which reads the scene while this thread only
        // draws what it gathered already. Nothing of the scene is touched here until the join. The figures' poses
        // are written there too, just before they are read: only the drawing reads them.
        _animators = world.FindService<AnimatorService>();
        if (_animators != null) _animators.PosesWhenDrawn = true;
        _gathering.Start();
        DrawRoad();
        _gathering.Join();
        LoadModelsMet();
        DrawOpaque();
        DrawWater((float)world.Time.Elapsed);
        DrawShadows();
        DrawLinesAndTransparent(view);
        DrawEffects();
        _shapes.Reset();
        if (debugShapes)
        {
            tape?.Missed("debug shapes");
            DrawDebugShapes(world);
        }
        Raylib.EndMode3D();
        tape?.End3D();
        DrawnCount = _opaqueCount + _transparentCount;
        Array.Clear(_lines, 0, _lineCount);
    }

    // Empties last frame's lists and works out the view's axes and scales that culling and detail use.
    private void BeginFrame(in ViewPose view, int width, int height)
    {
        Array.Clear(_labels, 0, _labelCount);
        Array.Clear(_canvases, 0, _canvasCount);
        _canvasCount = 0;
        _opaqueCount = _transparentCount = _lineCount = _effectCount = _shadowCount = _labelCount = _madeCount = _waterCount = CulledCount = 0;
        _madeInFiguresCount = _modelsToLoad = _discCount = 0;
        _geometry.NextFrame();
        _water.BeginFrame();
        _eye = view.Position;
        _forward = Vec3.Transform(Vec3.UnitZ, view.Rotation);
        _right = Vec3.Transform(Vec3.UnitX, view.Rotation);
        _up = Vec3.Transform(MathX.Up, view.Rotation);
        _tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * width / MathF.Max(height, 1);
        // Pixels per unit of size at one unit of distance: what decides how finely a round shape must be cut.
        _pixelsPerUnit = height / (2f * MathF.Tan(view.FieldOfView * MathF.PI / 360f));
    }

    // The sky deepens overhead and pales towards the horizon, where the fog takes its colour. Below the horizon
    // the ground covers it: the gradient stops there, sparing a software rasteriser most of a screen of pixels.
    // Returns the horizon's colour, which the fog takes.
    private Rgba DrawSky(in ViewPose view, int width, int height)
    {
        var horizon = Rgba.Lerp(view.Sky, Rgba.White, 0.45f);
        Raylib.ClearBackground(ToColour(horizon));
        DrawTape.Active?.Clear(ToColour(horizon));
        var pitch = MathF.Asin(Math.Clamp(_forward.Y, -1f, 1f));
        var horizonY = MathF.Abs(pitch) < 1.5f ? height * 0.5f + MathF.Tan(pitch) * _pixelsPerUnit : (pitch > 0f ? height : 0f);
        var skyHeight = (int)Math.Clamp(MathF.Ceiling(horizonY) + 2, 0, height);
        if (skyHeight > 0)
        {
            var top = ToColour(Rgba.Lerp(view.Sky, new Rgba(0.16f, 0.36f, 0.78f), 0.35f));
            Raylib.DrawRectangleGradientV(0, 0, width, skyHeight, top, ToColour(horizon));
            DrawTape.Active?.Gradient(0, 0, width, skyHeight, top, ToColour(horizon));
        }
        return horizon;
    }

    // Meshes made in code are the road under everything: drawn first, they hide the ground beneath them from the
    // shader, which a software rasteriser pays for by the pixel.
    private void DrawRoad()
    {
        _meshes.Triangles = 0;
        _meshes.DrawCalls = 0;
        _meshes.SetTint(Color.White);
        DrawMade(_made, _madeCount);
    }

    private void DrawMade(DrawItem[] made, int count)
    {
        for (var i = 0; i < count; i++) _geometry.Draw(made[i].Renderer!.Geometry!, RaySpace.Model(made[i].World), _meshes.Material);
        Array.Clear(made, 0, count);
    }

    // What the helper thread does while the road is drawn: the looks' poses, everything else to draw, the opaque near
    // to far, so hidden fragments fail the depth test before they are shaded, and where the shadows lie.
    private void GatherRest()
    {
        _animators?.ApplyPendingPoses();
        CollectKept();
        SortByDistance(_opaque, _opaqueCount, _eye, nearFirst: true);
        PlaceShadows();
    }

    // A model first met while gathering aside is loaded here, on the thread that owns the drawing library.
    private void LoadModelsMet()
    {
        if (_modelsToLoad == 0) return;
        LoadModels(_opaque, _opaqueCount);
        LoadModels(_transparent, _transparentCount);
    }

    private void LoadModels(DrawItem[] items, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            if (!item.ModelToLoad) continue;
            item.ModelToLoad = false;
            item.Model = _models.Get(item.Renderer!.Model);
        }
    }

    private void DrawOpaque()
    {
        DrawMade(_madeInFigures, _madeInFiguresCount);
        _batch.Begin();
        for (var i = 0; i < _opaqueCount; i++)
        {
            ref readonly var item = ref _opaque[i];
            if (item.Model is null) _batch.Add(_meshes.DataOf(item.Shape, item.Detail), item.World, ToColour(item.Colour), _meshes.Material);
            else DrawItem(in item);
        }
        // The batch colours its vertices; the material's own tint stays white for it, and for meshes made in code.
        _meshes.SetTint(Color.White);
        _batch.Flush(_meshes.Material);
    }

    private void DrawWater(float time)
    {
        for (var i = 0; i < _waterCount; i++) _water.Draw(_waterOf[i]!, _waters[i].World, _waters[i].Colour, time, _meshes.Material);
        Array.Clear(_waters, 0, _waterCount);
        Array.Clear(_waterOf, 0, _waterCount);
    }

    private readonly record struct Disc(Vec3 Centre, float Radius, float Opacity, float Pixels);

    // Each shadow is laid on the floor under its object, if it is close enough to it, in view and big enough to see.
    private void PlaceShadows()
    {
        if (_discs.Length < _shadowCount) _discs = new Disc[_shadows.Length];
        for (var i = 0; i < _shadowCount; i++)
        {
            var s = _shadows[i];
            var w = s.Transform.DrawnMatrix;
            if (!s.TryPlace(w.Translation, new Vec3(w.M11, w.M12, w.M13).Length(), out var centre, out var radius, out var opacity)
                || !IsInView(centre, radius)) continue;
            var pixels = PixelsAcross(centre, 2f * radius);
            if (pixels >= MinShadowPixels) _discs[_discCount++] = new Disc(centre, radius, opacity, pixels);
        }
        Array.Clear(_shadows, 0, _shadowCount);
    }

    private void DrawShadows()
    {
        _shadowDiscs.Begin();
        for (var i = 0; i < _discCount; i++)
        {
            ref readonly var d = ref _discs[i];
            _shadowDiscs.Add(d.Centre, d.Radius, d.Opacity, d.Pixels, _meshes.Material);
        }
        _shadowDiscs.Flush(_meshes.Material);
    }

    private void DrawLinesAndTransparent(in ViewPose view)
    {
        var tape = DrawTape.Active;
        Rlgl.DisableBackfaceCulling();
        tape?.Culling(false);
        for (var i = 0; i < _lineCount; i++) Billboards.Line(_lines[i], view.Position);
        // Immediate-mode shapes are batched: draw them before the state they need is changed back.
        Rlgl.DrawRenderBatchActive();
        tape?.FlushImmediate();
        Rlgl.EnableBackfaceCulling();
        tape?.Culling(true);

        if (_transparentCount == 0) return;
        SortByDistance(_transparent, _transparentCount, view.Position, nearFirst: false);
        Rlgl.DisableDepthMask();
        tape?.DepthMask(false);
        for (var i = 0; i < _transparentCount; i++) DrawItem(in _transparent[i]);
        Rlgl.EnableDepthMask();
        tape?.DepthMask(true);
    }

    private void DrawEffects()
    {
        if (_effectCount == 0) return;
        // Particles blend over everything solid without hiding each other, facing the view's axes.
        var tape = DrawTape.Active;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        tape?.Culling(false);
        tape?.DepthMask(false);
        for (var i = 0; i < _effectCount; i++) Billboards.Particles(_effects[i], _right, _up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        tape?.FlushImmediate();
        tape?.DepthMask(true);
        tape?.Culling(true);
        Array.Clear(_effects, 0, _effectCount);
    }

    private void DrawDebugShapes(World world)
    {
        Rlgl.DisableDepthTest();
        world.FindService<PhysicsWorld>()?.DrawShapes(_shapes);
        if (world.FindService<NavigationService>() is { } navigation) DebugShapes.Navigation(navigation, _shapes);
        world.DrawShapes(_shapes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The floating texts of the last frame, for the screen to draw over it.</summary>
    public ReadOnlySpan<FloatingText> Labels => _labels.AsSpan(0, _labelCount);

    /// <summary>
    /// The visible canvases of the frame drawn last, outermost only (a canvas inside a canvas belongs to it), in
    /// scene order: found in the same walk as what is drawn, so the screen's pass need not walk the scene again.
    /// </summary>
    public ReadOnlySpan<UiCanvas> Canvases => _canvases.AsSpan(0, _canvasCount);

    // Looked up once per scene, as the fallback target is.
    private CameraShake? ShakeOf(Scene scene)
    {
        if (!ReferenceEquals(scene, _shakeScene) || _shake is { IsDestroyed: true })
        {
            _shakeScene = scene;
            _shake = scene.FindFirst<CameraShake>(includeInactive: true);
        }
        return _shake is { IsActiveAndEnabled: true } ? _shake : null;
    }

    // Looked up once per scene: the search walks the whole tree.
    private SceneObject? FallbackTarget(Scene scene)
    {
        if (!ReferenceEquals(scene, _fallbackScene) || _fallbackTarget is { IsDestroyed: true })
        {
            _fallbackScene = scene;
            _fallbackTarget = scene.World.FindService<CameraService>()?.RenderCamera is null ? scene.FindWithTag("Player") : null;
        }
        return _fallbackTarget;
    }

    private void DrawItem(in DrawItem item)
    {
        var model = RaySpace.Model(item.World);
        var colour = ToColour(item.Colour);
        if (item.Model is { } m) _models.Draw(m, model, item.Renderer!);
        else _meshes.Draw(item.Shape, item.Detail, model, colour);
    }

    // What the kept list holds is sorted here by what each drawable shows this frame: switched-off components and
    // spent effects drop out, a figure out of view skips its limbs, and a canvas inside one already taken is left
    // to it, as a walk of the trees would.
    private void CollectKept()
    {
        var entries = _drawList.Entries;
        var canvasUntil = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            switch (e.Kind)
            {
                case DrawList.Kind.Figure:
                    if (!ShowsAsOne(e.Transform, (IDrawnAsOne)e.Component)) i = e.End - 1;
                    break;
                case DrawList.Kind.Canvas:
                    if (i < canvasUntil || e.Component is not UiCanvas canvas || !Shows(canvas, e.Transform)) break;
                    if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvases.Length * 2);
                    _canvases[_canvasCount++] = canvas;
                    canvasUntil = e.End;
                    break;
                case DrawList.Kind.Renderer:
                    if (e.Component is not Renderer r || !Shows(r, e.Transform)) break;
                    // The road's were taken already; a mesh made in code since the list was gathered, or under a
                    // figure, is drawn just after it.
                    if (r.Mesh != MeshKind.Geometry) AddRenderer(r, e.Transform);
                    else if (!e.Road) AddMade(r, e.Transform, ref _madeInFigures, ref _madeInFiguresCount);
                    break;
                case DrawList.Kind.Line:
                    if (e.Component is not LineRenderer line || !Shows(line, e.Transform)) break;
                    if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
                    _lines[_lineCount++] = line;
                    break;
                case DrawList.Kind.Shadow:
                    if (e.Component is not ContactShadow shadow || !Shows(shadow, e.Transform)) break;
                    if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
                    _shadows[_shadowCount++] = shadow;
                    break;
                case DrawList.Kind.Label:
                    if (e.Component is not FloatingText { IsShowing: true } label || !Shows(label, e.Transform)) break;
                    if (_labelCount == _labels.Length) Array.Resize(ref _labels, _labels.Length * 2);
                    _labels[_labelCount++] = label;
                    break;
                case DrawList.Kind.Effect:
                    if (e.Component is not ParticleEffect { AliveCount: > 0 } effect) break;
                    if (_effectCount == _effects.Length) Array.Resize(ref _effects, _effects.Length * 2);
                    _effects[_effectCount++] = effect;
                    break;
            }
        }
    }

    // The kept list holds only objects whose trees were all switched on when it was gathered, and switching any of
    // them gathers it again: what is left to ask each frame is the component's own switch and a destruction still
    // pending. Asking each whether it is active in its tree would walk up to the root, a tower's whole height for
    // every limb of every figure in it.
    private static bool Shows(SceneBehaviour c, Transform t) => c.Enabled && !c.IsDestroyed && !t.Object.IsDestroyed;

    // A figure out of view, or so far that even its largest part would be left out, is skipped with all its limbs:
    // one test instead of one for each of them.
    private bool ShowsAsOne(Transform t, IDrawnAsOne one)
    {
        var world = t.DrawnMatrix;
        var size = SizeOf(world);
        var centre = world.Translation;
        if (IsInView(centre, one.DrawRadius * size) && PixelsAcross(centre, one.LargestPart * size) >= PrimitiveMeshes.MinPixels) return true;
        CulledCount++;
        return false;
    }

    // The meshes made in code (the road) that lie outside figures: gathered first, to be drawn while the rest is.
    private void CollectRoad()
    {
        var entries = _drawList.Entries;
        foreach (var i in _drawList.Roads)
        {
            ref readonly var e = ref entries[i];
            if (e.Component is Renderer { Mesh: MeshKind.Geometry } r && Shows(r, e.Transform)) AddMade(r, e.Transform, ref _made, ref _madeCount);
        }
    }

    private void AddMade(Renderer r, Transform t, ref DrawItem[] made, ref int count)
    {
        // Where the object is drawn: between its last two physics poses when physics moves it.
        var world = t.DrawnMatrix;
        if (r.Geometry is not { VertexCount: > 0 } g) return;
        if (!IsInView(Vec3.Transform(g.BoundsCentre, world), g.BoundsRadius * SizeOf(world)))
        {
            CulledCount++;
            return;
        }
        Push(ref made, ref count, new DrawItem { World = world, Renderer = r, Colour = Rgba.White });
    }

    private void AddRenderer(Renderer r, Transform t)
    {
        var world = t.DrawnMatrix;
        // Primitives fit in a sphere of their largest axis (the capsule is two units tall); models get room to spare.
        var reach = SizeOf(world) * (r.Mesh == MeshKind.Model ? 4f : r.Mesh == MeshKind.Plane ? 7.1f : 1f);
        if (!IsInView(world.Translation, reach))
        {
            CulledCount++;
            return;
        }
        var colour = r.Materials is { Length: > 0 } ? r.Material.Colour : Rgba.White;
        // Faded out of the way of the camera's sight: drawn see-through with the transparent ones.
        if (r.Fade < 1f) colour = colour with { A = colour.A * MathX.Clamp01(r.Fade) };
        var item = new DrawItem { World = world, Colour = colour, Renderer = r };
        if (r.Mesh == MeshKind.Plane && t.Object.Get<Water>() is { IsActiveAndEnabled: true } water)
        {
            if (_waterCount == _waters.Length)
            {
                Array.Resize(ref _waters, _waters.Length * 2);
                Array.Resize(ref _waterOf, _waterOf.Length * 2);
            }
            _waterOf[_waterCount] = water;
            _waters[_waterCount++] = item;
            return;
        }
        if (r.Mesh == MeshKind.Model)
        {
            // A missing model shows as a box where it should be. One not met before is loaded after the gathering,
            // on the drawing library's thread.
            item.Shape = PrimitiveShape.Cube;
            if (_models.TryGet(r.Model, out var known)) item.Model = known;
            else
            {
                item.ModelToLoad = true;
                _modelsToLoad++;
            }
        }
        else
        {
            item.Shape = ShapeOf(r.Mesh);
            // A limb or an eye far away covers less than a pixel or two: leaving it out is not seen.
            var pixels = PixelsOf(item.World);
            if (pixels < PrimitiveMeshes.MinPixels && r.Mesh != MeshKind.Plane)
            {
                CulledCount++;
                return;
            }
            item.Detail = PrimitiveMeshes.DetailFor(pixels);
        }
        if (colour.A < 0.999f) Push(ref _transparent, ref _transparentCount, item);
        else Push(ref _opaque, ref _opaqueCount, item);
    }

    /// <summary>About how many pixels across a shape is: finer meshes for more, none below a pixel or two.</summary>
    private float PixelsOf(in Matrix4x4 world) => PixelsAcross(world.Translation, SizeOf(world));

    /// <summary>About how many pixels something that many units across covers, standing there.</summary>
    private float PixelsAcross(Vec3 at, float size) => size * _pixelsPerUnit / MathF.Max(Vec3.Distance(at, _eye), 0.01f);

    // A soft disc a few pixels wide far down the road is a smudge nobody sees; it still costs its triangles.
    private const float MinShadowPixels = 4f;

    private static float SizeOf(in Matrix4x4 world) =>
        MathF.Max(new Vec3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vec3(world.M21, world.M22, world.M23).Length(), new Vec3(world.M31, world.M32, world.M33).Length()));

    /// <summary>Whether a sphere reaches into the view's pyramid (the far plane aside: fog hides what lies past it).</summary>
    private bool IsInView(Vec3 centre, float radius)
    {
        var d = centre - _eye;
        var z = Vec3.Dot(d, _forward);
        if (z < -radius) return false;
        // The pyramid's side planes pushed out by the radius over their slope, so a sphere touching one still counts.
        var slack = radius * 1.5f;
        return MathF.Abs(Vec3.Dot(d, _right)) <= z * _tanX + slack * MathF.Sqrt(1f + _tanX * _tanX)
            && MathF.Abs(Vec3.Dot(d, _up)) <= z * _tanY + slack * MathF.Sqrt(1f + _tanY * _tanY);
    }

    public static PrimitiveShape ShapeOf(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => PrimitiveShape.Sphere,
        MeshKind.Capsule => PrimitiveShape.Capsule,
        MeshKind.Cylinder => PrimitiveShape.Cylinder,
        MeshKind.Plane => PrimitiveShape.Plane,
        _ => PrimitiveShape.Cube,
    };

    // Sorting by a key array keeps the sort free of comparer garbage.
    private void SortByDistance(DrawItem[] items, int count, Vec3 eye, bool nearFirst)
    {
        if (_keys.Length < items.Length) _keys = new float[items.Length];
        for (var i = 0; i < count; i++)
        {
            var d = Vec3.DistanceSquared(items[i].World.Translation, eye);
            _keys[i] = nearFirst ? d : -d;
        }
        Array.Sort(_keys, items, 0, count);
    }

    private static void Push(ref DrawItem[] array, ref int count, in DrawItem item)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = item;
    }

    public static Color ToColour(Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _gathering.Dispose();
        _batch.Dispose();
        _drawList.Clear();
        _shadowDiscs.Dispose();
        _geometry.Dispose();
        _water.Dispose();
        _models.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
