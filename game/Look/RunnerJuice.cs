using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The runner's little rewards, heard from its contacts: a "+1" where each new figure joins the tower, a "-N" where
/// a knock cut it down, a shake of the view when the tower hits a gate, confetti at the finish, and the sounds of
/// the pickup and the finish raised in the contact's own step. Only looks and sounds: nothing of the game reads it.
/// </summary>
public class RunnerJuice : SceneBehaviour
{
    /// <summary>Texts shown in turn, one per pickup.</summary>
    public FloatingText?[] Popups = [];

    /// <summary>How far above the slot a figure joins the popup appears.</summary>
    public float PopupHeight = 0.5f;

    /// <summary>How far to the side popups stand, alternately left and right, so quick ones do not pile up.</summary>
    public float PopupSpread = 0.7f;

    /// <summary>Shows "-N" where a knock took figures off the tower.</summary>
    public FloatingText? Loss;

    public CameraShake? Shake;

    /// <summary>Strength of the shake when the tower hits a gate.</summary>
    public float KnockShake = 1f;

    public ParticleEffect? Confetti;

    /// <summary>Raised on every pickup, in the step of the contact (its sound).</summary>
    public MulticastEvent PickedUp = new();

    /// <summary>Raised at the finish line (its sound).</summary>
    public MulticastEvent Finished = new();

    private int _next, _side;
    private SceneObject? _lastPickup, _lastGate;
    private AddChar? _collector;
    private int _lastScore;
    private readonly string[] _lossTexts = new string[MadeLossTexts];
    private const int MadeLossTexts = 128;

    protected override void OnPrepare()
    {
        for (var i = 1; i < MadeLossTexts; i++) _lossTexts[i] = "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        _collector = Get<AddChar>();
        _lastScore = _collector?.Score ?? 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Several of the runner's colliders may meet the same object in one step: it counts once.
        if (other.CompareTag(AddChar.PickupTag))
        {
            if (ReferenceEquals(other.Object, _lastPickup)) return;
            _lastPickup = other.Object;
            PickedUp.Invoke();
            if (Popups.Length == 0) return;
            var popup = Popups[_next];
            _next = (_next + 1) % Popups.Length;
            _side = -_side;
            if (_side == 0) _side = 1;
            popup?.Show(JoinPoint(other.Transform.Position) + Transform.Right * (PopupSpread * _side));
        }
        else if (other.CompareTag(CharChilds.BlockTag))
        {
            if (ReferenceEquals(other.Object, _lastGate)) return;
            _lastGate = other.Object;
            Shake?.Shake(KnockShake);
        }
        else if (other.CompareTag(AddChar.FinishLineTag))
        {
            Confetti?.Play();
            Finished.Invoke();
        }
    }

    // The slot the pickup's figure goes to is the first free one of the tower (the collector fills in that order);
    // with the tower full, over its top; without one, over the pickup.
    private Vec3 JoinPoint(Vec3 pickup)
    {
        var slots = _collector?.Slots;
        if (slots is null || slots.Count == 0) return pickup + MathX.Up * (PopupHeight + 0.9f);
        SceneObject? top = null;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null || slot.IsDestroyed) continue;
            top = slot;
            if (slot.Get<CharChilds>() is { SlotFull: false }) return slot.Transform.Position + MathX.Up * PopupHeight;
        }
        return (top?.Transform.Position ?? pickup) + MathX.Up * (PopupHeight + 0.65f);
    }

    protected override void OnLateUpdate()
    {
        if (_collector is null) return;
        var score = _collector.Score;
        // A knock sets the score to the height the tower was cut at: the loss shows where it was cut.
        if (score < _lastScore && Loss != null)
        {
            var lost = _lastScore - score;
            Loss.Text = lost < MadeLossTexts ? _lossTexts[lost] : "-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var slots = _collector.Slots;
            var at = score >= 0 && score < slots.Count && slots[score] is { IsDestroyed: false } cut
                ? cut.Transform.Position
                : Transform.Position + MathX.Up * 1.5f;
            Loss.Show(at + Transform.Right * PopupSpread);
        }
        _lastScore = score;
    }
}
