/*
 * Forwards to the TweenService of the transform's own world, which binds each new tween to the
 * transform's object, so a Kill on that object ends it too.
 */
namespace Runner.Platform;

/// <summary>Shortcuts that start transform tweens on the world the transform lives in.</summary>
public static class TweenExtensions
{
    public static TweenService Tweens(this World world) => world.GetService<TweenService>();

    /// <summary>
    /// The start position is read when the tween begins, after any delay, not at this call.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vec3 endValue, float duration) =>
        t.Object.World.Tweens().Move(t, endValue, duration);

    public static Tween TweenMoveLocal(this Transform t, Vec3 endValue, float duration) =>
        t.Object.World.Tweens().MoveLocal(t, endValue, duration);

    public static Tween TweenRotateLocal(this Transform t, Quat endValue, float duration) =>
        t.Object.World.Tweens().RotateLocal(t, endValue, duration);

    /// <summary>
    /// A negative or NaN duration counts as 0: the scale jumps to endValue on the first update once
    /// any delay is over.
    /// </summary>
    public static Tween TweenScale(this Transform t, Vec3 endValue, float duration) =>
        t.Object.World.Tweens().Scale(t, endValue, duration);
}
