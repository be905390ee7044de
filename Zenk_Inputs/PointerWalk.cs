using Runner.Platform;

namespace Zenk_Tools.Inputs;

/// <summary>
/// Walks a navigation agent toward the point under the pointer while the pointer is held down. A quick tap does
/// not walk, so that a tap can mean something else (a shot); letting go stops the walk where the agent is.
/// </summary>
public class PointerWalk : SceneBehaviour
{
    /// <summary>Finds the point under the pointer.</summary>
    public PointerAim? Aim;

    public NavAgent? Agent;

    /// <summary>Seconds the pointer must stay down before the walk starts.</summary>
    public float HoldDelay = 0.15f;

    /// <summary>How far, in metres, the pointed point moves before the agent is given it again.</summary>
    public float Repath = 0.4f;

    /// <summary>Whether the agent is walking to the pointer now.</summary>
    public bool Walking { get; private set; }

    private float _held;
    private Vec3 _target;

    protected override void OnUpdate()
    {
        var agent = Agent;
        if (agent is null || agent.IsDestroyed || Aim is null || Aim.IsDestroyed) return;
        if (!Pointer.Held)
        {
            _held = 0f;
            if (Walking) Stop(agent);
            return;
        }
        _held += Time.Delta;
        if (_held < HoldDelay) return;
        var p = Aim.LastAimPoint;
        var ground = new Vec3(p.X, agent.Transform.Position.Y, p.Z);
        if (Walking && Vec3.DistanceSquared(ground, _target) < Repath * Repath) return;
        if (!agent.SetDestination(ground)) return;
        agent.IsStopped = false;
        _target = ground;
        Walking = true;
    }

    protected override void OnDisable()
    {
        _held = 0f;
        if (Walking && Agent is { IsDestroyed: false } agent) Stop(agent);
    }

    private void Stop(NavAgent agent)
    {
        Walking = false;
        agent.ResetPath();
        agent.IsStopped = true;
    }
}
