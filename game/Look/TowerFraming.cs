using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// Pulls the runner's camera back and up as the carried tower grows, and aims it higher, so the top figure stays
/// in the picture below the screen's top row. The change eases in at its own pace; it stops once the camera no
/// longer follows the runner (the finish stages its own view).
/// </summary>
public class TowerFraming : SceneBehaviour
{
    /// <summary>The runner's camera; none means the first virtual camera under the object.</summary>
    public VirtualCamera? Camera;

    /// <summary>Added to the camera's follow offset for every carried figure.</summary>
    public Vec3 OffsetPerFigure = new(0f, 0.45f, -0.6f);

    /// <summary>Added to the camera's look-at offset for every carried figure.</summary>
    public Vec3 AimPerFigure = new(0f, 0.3f, 0f);

    /// <summary>What keeps the runner in the camera's sight; its top point is kept at the top carried figure.</summary>
    public KeepInSight? Sight;

    /// <summary>Time, in seconds, the framing takes to settle on a new tower height (a spring without overshoot).</summary>
    [LevelRange(0.01, 10)]
    public float Damping = 0.6f;

    /// <summary>
    /// The framing changes by at most this many figures a second, so a row of pickups taken at once draws the camera
    /// back at a pace that never stalls its forward run.
    /// </summary>
    [LevelRange(0.1, 100)]
    public float MaxFiguresPerSecond = 1.5f;

    private AddChar? _collector;
    private Vec3 _baseOffset, _baseAim;
    private float _figures, _figuresSpeed;
    private bool _captured;

    /// <summary>The tower height the camera frames now, in figures (eased).</summary>
    public float FramedFigures => _figures;

    protected override void OnStart()
    {
        _collector = Get<AddChar>();
        Camera ??= Object.GetInChildren<VirtualCamera>();
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera;
        if (cam is null || cam.IsDestroyed || cam.Follow is null) return;
        if (!_captured)
        {
            _baseOffset = cam.FollowOffset;
            _baseAim = cam.LookAtOffset;
            _captured = true;
        }
        var carried = 0;
        Transform? top = null;
        if (_collector != null)
        {
            var slots = _collector.Slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].Get<CharChilds>() is { SlotFull: true })
                {
                    carried = i + 1;
                    top = slots[i].Transform;
                }
        }
        if (Sight is { IsDestroyed: false } sight)
            sight.Height = top is null ? 0f : MathF.Max(0f, top.DrawnPosition.Y - sight.DrawnCentre.Y);
        // A spring rather than an exponential ease: the camera's pull-back speeds up and slows down smoothly
        // instead of starting at its fastest on the frame a figure joins.
        var before = _figures;
        _figures = MathX.SmoothDamp(_figures, carried, ref _figuresSpeed, Damping, Time.Delta);
        var most = MaxFiguresPerSecond * Time.Delta;
        if (MathF.Abs(_figures - before) > most)
        {
            _figures = before + MathF.CopySign(most, _figures - before);
            _figuresSpeed = MathF.CopySign(MaxFiguresPerSecond, _figuresSpeed);
        }
        cam.FollowOffset = _baseOffset + OffsetPerFigure * _figures;
        cam.LookAtOffset = _baseAim + AimPerFigure * _figures;
    }
}
