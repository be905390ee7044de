using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// What the runner does when its run is over, beside the collector: at the finish line or a dead area the
/// on-screen stick goes away, and at a dead area the runner falls (off the bridge, into a hole), splashes as it
/// goes under the water and sinks out of sight.
/// </summary>
public class RunOver : SceneBehaviour
{
    /// <summary>Whether a dead area drops the runner; off, it stops where it is.</summary>
    public bool FallAtDeadArea = true;

    /// <summary>World height of the water (or the bottom of a hole): the splash plays where the runner goes through it.</summary>
    public float WaterLevel = -0.6f;

    /// <summary>How far under the water the runner sinks before it stops.</summary>
    public float SinkDepth = 2.5f;

    /// <summary>Played at the water's surface as the runner goes in.</summary>
    public ParticleEffect? Splash;

    /// <summary>Raised as the runner starts to fall (its sound).</summary>
    public MulticastEvent Fell = new();

    /// <summary>Raised as the runner goes into the water (its sound).</summary>
    public MulticastEvent Splashed = new();

    /// <summary>Whether the runner is falling now.</summary>
    public bool Falling { get; private set; }

    private bool _splashed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(AddChar.FinishLineTag)) HideStick();
        else if (other.CompareTag(AddChar.DeadAreaTag))
        {
            HideStick();
            if (FallAtDeadArea) Fall(OverTheEdge());
        }
    }

    /// <summary>Speed, in metres per second, at which the runner tips over the edge.</summary>
    public float TipSpeed = 2.5f;

    /// <summary>Drops the runner straight ahead: the track no longer carries it and gravity takes it.</summary>
    public void Fall() => Fall(Transform.Forward);

    /// <summary>Drops the runner, tipping it over the edge along the ground toward <paramref name="toward"/>.</summary>
    public void Fall(Vec3 toward)
    {
        if (Falling) return;
        var body = Require(Get<RigidBody>(), "rigid body on its object");
        Falling = true;
        _splashed = false;
        if (Get<SplineFollower>() is { } follower) follower.Enabled = false;
        if (Get<MoveLimit>() is { } limit) limit.StartGame = false;
        body.IsKinematic = false;
        body.UsesGravity = true;
        toward.Y = 0f;
        var tip = toward.LengthSquared() > 1e-6f ? Vec3.Normalize(toward) * TipSpeed : Vec3.Zero;
        body.Velocity = tip + new Vec3(0f, 1f, 0f);
        // Through the deck's edge, not onto it: while falling the runner's own colliders only sense.
        foreach (var c in Object.GetAll<Collider>()) c.IsTrigger = true;
        // The camera stays up and watches the fall rather than going down with the runner.
        if (Get<AddChar>()?._Camera is { IsDestroyed: false } cam)
        {
            if (cam.Transform.IsChildOf(Transform))
                cam.Transform.SetParent(null, keepWorldPose: true);
            if (cam.Follow == Transform) cam.Follow = null;
        }
        Fell.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!Falling) return;
        var p = Transform.Position;
        if (!_splashed && p.Y <= WaterLevel)
        {
            _splashed = true;
            if (Splash is { IsDestroyed: false } splash)
            {
                splash.Transform.Position = new Vec3(p.X, WaterLevel, p.Z);
                splash.Play();
            }
            Splashed.Invoke();
        }
        if (p.Y > WaterLevel - SinkDepth) return;
        // Out of sight under the water: hold it there rather than let it fall for ever.
        Falling = false;
        if (Get<RigidBody>() is { } body)
        {
            body.Velocity = Vec3.Zero;
            body.UsesGravity = false;
            body.IsKinematic = true;
        }
    }

    // Away from the track's centre line, the side the runner has left it by (the water beside the bridge, a hole at
    // the side of the road); straight on when it is in the middle or has no track.
    private Vec3 OverTheEdge()
    {
        var p = Transform.Position;
        if (Get<SplineFollower>()?.Spline is not { IsDestroyed: false } track) return Transform.Forward;
        track.Sample(track.GetNearestDistance(p), out var centre, out var along, out var right);
        var offset = Vec3.Dot(p - centre, right);
        return MathF.Abs(offset) < 0.3f ? along : right * MathF.Sign(offset);
    }

    private void HideStick()
    {
        if (Get<MoveLimit>()?.Controller is { IsDestroyed: false } stick) stick.Object.SetActive(false);
    }
}
