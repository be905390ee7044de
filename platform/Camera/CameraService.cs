namespace Runner.Platform;

/// <summary>
/// Runs the virtual cameras after the late calls and drives the render camera: the live virtual camera of highest
/// priority wins (the one live longest loses a tie to a newer one), and a change of winner blends smoothly.
/// </summary>
public sealed class CameraService : WorldService
{
    private readonly Roster<VirtualCamera> _cameras = new(keepOrder: true);
    private long _liveCounter;
    private VirtualCamera? _active;
    private CameraPose _blendFrom;
    private float _blendElapsed, _blendDuration;
    private bool _hasPose;

    public override int LateOrder => 400;

    /// <summary>The render camera of the scene, if one is enabled.</summary>
    public RenderCamera? RenderCamera { get; private set; }

    /// <summary>The virtual camera shown (or being blended to), if any.</summary>
    public VirtualCamera? ActiveCamera => _active;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>The pose drawn this frame.</summary>
    public CameraPose Current { get; private set; } = new(new Vec3(0f, 5f, -10f), Quat.Identity, 60f);

    private ViewCone _view;

    /// <summary>
    /// What the current camera sees on a screen of that size, widened by the margin: worked out again only when one
    /// of them changes, so the many things that ask it in a frame share one.
    /// </summary>
    public ref readonly ViewCone ViewOf(int screenWidth, int screenHeight, float margin)
    {
        if (_view.Camera != Current || _view.ScreenWidth != screenWidth || _view.ScreenHeight != screenHeight || _view.Margin != margin)
            _view = new ViewCone(Current, screenWidth, screenHeight, margin);
        return ref _view;
    }

    public IReadOnlyList<VirtualCamera> Cameras => _cameras.Items;

    internal void Register(VirtualCamera cam)
    {
        cam.LiveSince = ++_liveCounter;
        _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);

    internal void SetRenderCamera(RenderCamera cam)
    {
        RenderCamera = cam;
        if (!_hasPose) Current = cam.Pose;
    }

    internal void ClearRenderCamera(RenderCamera cam)
    {
        if (RenderCamera == cam) RenderCamera = null;
    }

    protected internal override void OnLateFrame()
    {
        var dt = World.Time.Delta;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            try { c.Track(dt); }
            catch (Exception e) { World.Log.Exception(e, c, "VirtualCamera"); }
        }

        var best = PickBest();
        var render = RenderCamera;
        if (best != _active)
        {
            // The first camera ever shown is a cut; later changes blend from what was on screen.
            var blend = render?.BlendTime ?? 1f;
            if (_hasPose && best != null && blend > 0f)
            {
                _blendFrom = Current;
                _blendElapsed = 0f;
                _blendDuration = blend;
            }
            else
            {
                _blendDuration = 0f;
            }
            _active = best;
        }

        CameraPose pose;
        if (_active != null)
        {
            pose = _active.Pose;
            if (IsBlending)
            {
                _blendElapsed += dt;
                var t = MathX.Clamp01(_blendElapsed / _blendDuration);
                pose = CameraPose.Lerp(_blendFrom, pose, t * t * (3f - 2f * t));
            }
        }
        else if (render != null && !render.IsDestroyed)
        {
            World.DrawnPoses.GetPose(render.Transform, out var p, out var r);
            pose = new CameraPose(p, r, render.FieldOfView);
        }
        else
        {
            pose = Current;
        }

        Current = pose;
        _hasPose = true;
        if (render != null && !render.IsDestroyed)
        {
            World.DrawnPoses.SetPose(render.Transform, pose.Position, pose.Rotation);
            render.CurrentFieldOfView = pose.FieldOfView;
        }
    }

    private VirtualCamera? PickBest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLive) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.LiveSince > best.LiveSince)) best = c;
        }
        return best;
    }

    protected internal override void OnSceneUnloading()
    {
        _cameras.Clear();
        _active = null;
        RenderCamera = null;
        _blendDuration = 0f;
        _hasPose = false;
    }
}
