using System.Numerics;
using Raylib_cs;
using Runner.App.Demo;
using Runner.Platform;
using Transform = Runner.Platform.Transform;

namespace Runner.App.Rendering;

/// <summary>
/// Draws a world's scene: the sky, every visible renderer under our lighting shader, then transparent ones.
/// It walks the scene itself (no iterator, no lists made per frame) and keeps what it draws in reused arrays.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _meshes;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    private readonly FarFirst _farFirst = new();

    public SceneRenderer()
    {
        _shader = new LitShader();
        _meshes = new PrimitiveMeshes(_shader);
    }

    /// <summary>Objects drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public ViewPose View { get; private set; }

    public Lighting Light = new()
    {
        SunDirection = RaySpace.Direction(Vec3.Normalize(new Vec3(-0.35f, -1f, 0.55f))),
        SunColour = new Vector3(0.78f, 0.75f, 0.68f),
        SkyAmbient = new Vector3(0.36f, 0.40f, 0.47f),
        GroundAmbient = new Vector3(0.2f, 0.19f, 0.17f),
        FogDensity = 0.006f,
    };

    public void Draw(World world, int width, int height)
    {
        var view = ViewPose.Fallback(world.Scene);
        View = view;
        Raylib.ClearBackground(ToColour(view.Sky));

        _opaqueCount = _transparentCount = 0;
        var roots = world.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform);

        var camera = view.ToCamera();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        var light = Light;
        light.FogColour = new Vector3(view.Sky.R, view.Sky.G, view.Sky.B);
        _shader.SetLight(light, camera.Position);

        for (var i = 0; i < _opaqueCount; i++) DrawItem(in _opaque[i]);
        if (_transparentCount > 0)
        {
            _farFirst.Eye = view.Position;
            Array.Sort(_transparent, 0, _transparentCount, _farFirst);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _transparentCount; i++) DrawItem(in _transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        DrawnCount = _opaqueCount + _transparentCount;
    }

    private void DrawItem(in DrawItem item)
    {
        var model = RaySpace.Model(item.World);
        _meshes.Draw(item.Shape, model, ToColour(item.Colour));
    }

    private void Collect(Transform t)
    {
        var o = t.Object;
        if (!o.IsActive || o.IsDestroyed) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is DemoShape shape) Add(shape.Shape, t.WorldMatrix, shape.Colour);
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void Add(PrimitiveShape shape, in Matrix4x4 world, Rgba colour)
    {
        var item = new DrawItem { Shape = shape, World = world, Colour = colour };
        if (colour.A < 0.999f) Push(ref _transparent, ref _transparentCount, item);
        else Push(ref _opaque, ref _opaqueCount, item);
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
        _meshes.Dispose();
        _shader.Dispose();
    }

    private sealed class FarFirst : IComparer<DrawItem>
    {
        public Vec3 Eye;

        public int Compare(DrawItem a, DrawItem b) =>
            Vec3.DistanceSquared(b.World.Translation, Eye).CompareTo(Vec3.DistanceSquared(a.World.Translation, Eye));
    }
}
