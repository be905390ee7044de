namespace Runner.Platform;

/// <summary>
/// A tail of child transforms that trails its root with springy lag. Each link is pulled toward where the rigid
/// chain would put it, keeps its length to the link before, and the result is mixed with the rigid pose by
/// <see cref="BlendAmount"/>: 0 holds the chain rigid, 1 is the full trailing motion. It runs after the spline
/// followers move the root and before the cameras look at it.
/// </summary>
public sealed class ChainAnimation : SceneBehaviour, IRosterMember, ILevelDataCheck
{
    /// <summary>Most links a chain may have: each is posed every frame, and each pose moves the links after it.</summary>
    public const int MaxLinks = 256;

    /// <summary>0 = rigid, 1 = full trailing motion.</summary>
    public float BlendAmount = 1f;

    /// <summary>The links, root first; empty means the first child of the object, then its first child, and so on.</summary>
    public Transform[] Links = [];

    /// <summary>Pull toward the rigid pose, per second squared.</summary>
    public float Stiffness = 120f;

    /// <summary>How fast the springing dies out, per second.</summary>
    public float Damping = 12f;

    /// <summary>
    /// The most, in degrees, a link may lean from where the whole chain held rigid on its root would put it; a tail
    /// springing on a swerve or a curve then stays a bending column instead of lying down like a rope.
    /// </summary>
    public float MaxLean = 180f;

    private Transform[] _links = [];
    private Vec3[] _restLocalPosition = [];
    private Quat[] _restLocalRotation = [];
    private Vec3[] _position = [];
    private Vec3[] _velocity = [];
    private bool _captured;
    int IRosterMember.RosterSlot { get; set; } = -1;

    /// <summary>The links in use (after the first frame).</summary>
    public IReadOnlyList<Transform> ActiveLinks => _links;

    protected internal override void OnEnable()
    {
        World.GetService<ChainAnimationService>().Register(this);
        if (_captured) ResetToRest(snapSimulation: true);
    }

    protected internal override void OnDisable()
    {
        World.FindService<ChainAnimationService>()?.Unregister(this);
        if (_captured) ResetToRest(snapSimulation: true);
    }

    /// <summary>Takes the links' current local poses as the rigid shape (call after re-posing the tail).</summary>
    public void CaptureRestPose()
    {
        var links = Links is { Length: > 0 } ? Links : FirstChildChain();
        var n = links.Length;
        _links = (Transform[])links.Clone();
        _restLocalPosition = new Vec3[n];
        _restLocalRotation = new Quat[n];
        _position = new Vec3[n];
        _velocity = new Vec3[n];
        for (var i = 0; i < n; i++)
        {
            _restLocalPosition[i] = _links[i].LocalPosition;
            _restLocalRotation[i] = _links[i].LocalRotation;
            _position[i] = _links[i].DrawnPosition;
        }
        _captured = true;
    }

    private Transform[] FirstChildChain()
    {
        var list = new List<Transform>();
        for (var t = Transform; t.ChildCount > 0;)
        {
            t = t.GetChild(0);
            list.Add(t);
        }
        return list.ToArray();
    }

    private void ResetToRest(bool snapSimulation)
    {
        for (var i = 0; i < _links.Length; i++)
        {
            var l = _links[i];
            if (l.Object.IsDestroyed) continue;
            l.LocalPosition = _restLocalPosition[i];
            l.LocalRotation = _restLocalRotation[i];
            if (snapSimulation)
            {
                _position[i] = l.DrawnPosition;
                _velocity[i] = Vec3.Zero;
            }
        }
    }

    internal void Animate(float dt)
    {
        if (!_captured) CaptureRestPose();
        var mix = MathX.Clamp01(BlendAmount);
        var decay = MathF.Exp(-MathF.Max(0f, Damping) * dt);
        // The tail springs where it is drawn: behind a root moved in physics steps, springing against the exact
        // root would shake it at the rhythm of the steps.
        var poses = World.DrawnPoses;
        // How the parent of the link at hand is moved as drawn. A link that is not blended itself is drawn as its
        // parent moves it, so down a tower of nested links the blend found for one link holds for the next, and is
        // looked up once rather than up the whole tower for every link.
        Transform? blendOf = null;
        var blended = false;
        DrawnPoses.Correction blend = default;
        var maxLean = MathX.Clamp(MaxLean, 0f, 180f) * MathF.PI / 180f;
        var upright = Quat.Identity;
        for (var i = 0; i < _links.Length; i++)
        {
            var link = _links[i];
            if (link.Object.IsDestroyed) continue;
            // The frame the link hangs from with the whole chain rigid: the root's, carried down the links.
            if (i == 0 || link.Parent != _links[i - 1]) upright = link.Parent is { } root ? poses.Rotation(root) : Quat.Identity;
            var uprightDir = Vec3.Transform(_restLocalPosition[i], upright);
            upright = Quat.Normalize(upright * _restLocalRotation[i]);
            var parent = link.Parent;
            // The rigid pose follows from the (already placed) link before it; it is worked out without being set,
            // so each link is written once a frame.
            var restPosition = _restLocalPosition[i];
            var restRotation = Quat.Normalize(_restLocalRotation[i]);
            if (parent != null && parent != blendOf) blended = poses.FindBlend(parent, out blend);
            blendOf = link.DrawnSlot < 0 ? link : null;
            link.WorldPoseWith(restPosition, restRotation, out var rigid, out var rigidRotation);
            if (link.DrawnSlot >= 0)
            {
                // A link blended by its own physics steps: its drawn pose depends on its own, so it is set first.
                link.SetLocalPoseExact(restPosition, restRotation);
                if (poses.FindBlend(link, out var own)) own.Apply(ref rigid, ref rigidRotation);
            }
            else if (blended) blend.Apply(ref rigid, ref rigidRotation);
            if (mix <= 0f || dt <= 0f || parent is null)
            {
                link.SetLocalPoseExact(restPosition, restRotation);
                _position[i] = rigid;
                _velocity[i] = Vec3.Zero;
                continue;
            }

            var v = _velocity[i] + (rigid - _position[i]) * (Stiffness * dt);
            v *= decay;
            var p = _position[i] + v * dt;
            // Keep the link's length to its parent so the tail bends rather than stretches.
            var anchor = parent.Position;
            if (blended) { var unused = Quat.Identity; blend.Apply(ref anchor, ref unused); }
            var restLength = Vec3.Distance(anchor, rigid);
            var dir = p - anchor;
            if (dir.LengthSquared() > 1e-12f && restLength > 1e-6f) p = anchor + Vec3.Normalize(dir) * restLength;
            _velocity[i] = (p - _position[i]) / dt;
            _position[i] = p;

            var shown = Vec3.Lerp(rigid, p, mix);
            var localRotation = restRotation;
            var turnedRotation = rigidRotation;
            var turned = false;
            if (restLength > 1e-6f)
            {
                // Turn the parent's frame so the link lies along the bent direction.
                var from = Vec3.Normalize(rigid - anchor);
                var to = shown - anchor;
                if (to.LengthSquared() > 1e-12f)
                {
                    var toDir = WithinCone(Vec3.Normalize(to), uprightDir, maxLean);
                    var turn = FromTo(from, toDir);
                    turnedRotation = Quat.Normalize(turn * rigidRotation);
                    turned = true;
                    shown = anchor + toDir * restLength;
                }
            }
            // Placed where it is drawn: what the parent's blend adds is taken back out first.
            if (blended) blend.Undo(ref shown, ref turnedRotation);
            if (turned) localRotation = link.LocalRotationFor(turnedRotation);
            link.SetLocalPoseExact(link.LocalPositionFor(shown), localRotation);
        }
    }

    /// <summary>
    /// The unit direction d leaned toward the axis so that its angle from it stays below the bound: the angle goes
    /// through a soft saturation (bound x tanh(angle / bound)), so a link nearing the bound slows into it instead of
    /// stopping against it, and the tail does not jerk.
    /// </summary>
    private static Vec3 WithinCone(Vec3 d, Vec3 axis, float maxLean)
    {
        if (maxLean >= MathF.PI || axis.LengthSquared() < 1e-12f) return d;
        axis = Vec3.Normalize(axis);
        var c = Math.Clamp(Vec3.Dot(d, axis), -1f, 1f);
        var side = d - axis * c;
        if (side.LengthSquared() < 1e-12f)
        {
            if (c > 0f) return d;
            side = Vec3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vec3.UnitX : Vec3.UnitZ);
        }
        var angle = MathF.Acos(c);
        var leaned = maxLean * MathF.Tanh(angle / MathF.Max(maxLean, 1e-4f));
        return axis * MathF.Cos(leaned) + Vec3.Normalize(side) * MathF.Sin(leaned);
    }

    private static Quat FromTo(Vec3 a, Vec3 b)
    {
        var d = Vec3.Dot(a, b);
        if (d > 0.999999f) return Quat.Identity;
        if (d < -0.999999f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vec3.Cross(MathX.Up, a);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }
        var c = Vec3.Cross(a, b);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    public void CheckLevelData(LevelDataCheck check)
    {
        if (Links.Length > MaxLinks) check.Error($"a chain has at most {MaxLinks} links, not {Links.Length}", nameof(Links));
        var seen = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < Links.Length && i <= MaxLinks; i++)
            if (!seen.Add(Links[i]))
            {
                check.Error($"'{Links[i].Object.Name}' is a link of the chain already; each link is named once", nameof(Links), i);
                break;
            }
    }
}
