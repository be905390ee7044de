using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A progress bar of the run: its fill grows from none at the start of the track to its full width at the finish.
/// It reads where along the track the runner is (following the spline or steered with the stick); it changes
/// nothing but the fill's width.
/// </summary>
public class TrackProgress : SceneBehaviour
{
    /// <summary>The runner's follower; none means the follower of the object tagged Player.</summary>
    public SplineFollower? Follower;

    /// <summary>Where the run ends; none means the object tagged FinishLine, or else the end of the track.</summary>
    public Transform? Finish;

    /// <summary>The panel whose width shows the progress; its width in level data is the full bar.</summary>
    public UiPanel? Fill;

    /// <summary>Never drawn thinner than this, so the bar reads as a bar at the start.</summary>
    public float MinWidth = 12f;

    public const string PlayerTag = "Player";

    private float _full = -1f;
    private float _goal = -1f;

    /// <summary>From 0 at the start to 1 at the finish.</summary>
    public float Progress { get; private set; }

    protected override void OnStart()
    {
        Follower ??= Scene.FindWithTag(PlayerTag)?.Get<SplineFollower>();
        Finish ??= Scene.FindWithTag(AddChar.FinishLineTag)?.Transform;
        if (Fill != null) _full = Fill.Size.X;
    }

    protected override void OnLateUpdate()
    {
        if (Follower is not { IsDestroyed: false, Spline: { } track } || Fill is null || _full < 0f) return;
        if (_goal < 0f) _goal = Finish != null ? track.GetNearestDistance(Finish.Position) : track.Length;
        // A runner steered with the stick leaves its follower behind: where it is counts, not how far the follower went.
        var along = Follower.Enabled ? Follower.Distance : track.GetNearestDistance(Follower.Transform.Position);
        Progress = _goal > 0f ? MathX.Clamp01(along / _goal) : 1f;
        Fill.Size = new Vec2(MathF.Max(MinWidth, _full * Progress), Fill.Size.Y);
    }
}
