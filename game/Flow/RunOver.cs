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

    /// <summary>Whether the runner is falling now.</summary>
    public bool Falling { get; private set; }

    private bool _splashed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(AddChar.FinishLineTag)) HideStick();
        else if (other.CompareTag(AddChar.DeadAreaTag))
        {
            HideStick();
            if (FallAtDeadArea) Fall();
        }
    }

    /// <summary>Drops the runner: the track no longer carries it and gravity takes it.</summary>
    public void Fall()
    {
        if (Falling) return;
        var body = Require(Get<RigidBody>(), "rigid body on its object");
        Falling = true;
        _splashed = false;
        if (Get<SplineFollower>() is { } follower) follower.Enabled = false;
        if (Get<MoveLimit>() is { } limit) limit.StartGame = false;
        body.IsKinematic = false;
        body.UsesGravity = true;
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

    private void HideStick()
    {
        if (Get<MoveLimit>()?.Controller is { IsDestroyed: false } stick) stick.Object.SetActive(false);
    }
}
