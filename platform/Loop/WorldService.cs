namespace Runner.Platform;

/// <summary>
/// An engine service owned by a world (physics, animation, tweens, audio, ...). The world calls its hooks
/// at fixed points of the frame; late services run after the late calls in ascending <see cref="LateOrder"/>.
/// </summary>
public abstract class WorldService
{
    public World World { get; internal set; } = null!;

    /// <summary>Order among late services: animation 100, tweens 200, spline followers 300, cameras 400, audio 500.</summary>
    public virtual int LateOrder => 0;

    /// <summary>Order among physics-step hooks: lower runs first. Physics is 0; movers that feed it run below it.</summary>
    public virtual int FixedOrder => 0;

    protected internal virtual void OnAttached() { }

    /// <summary>Once per physics step, after the behaviours' fixed-step calls.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Once per frame, after the late calls.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>At the end of the frame, after end-of-frame routines and before destructions.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>Before the current scene's objects are destroyed for a scene load.</summary>
    protected internal virtual void OnSceneUnloading() { }

    /// <summary>After a new scene's objects have been built.</summary>
    protected internal virtual void OnSceneLoaded() { }
}
