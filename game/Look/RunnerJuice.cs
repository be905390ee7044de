using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The runner's little rewards, heard from its contacts: a "+1" rising over each pickup, a shake of the view when the
/// tower hits a gate, confetti at the finish. Only looks: nothing of the game reads it.
/// </summary>
public class RunnerJuice : SceneBehaviour
{
    /// <summary>Texts shown in turn, one per pickup.</summary>
    public FloatingText?[] Popups = [];

    /// <summary>Where the popup appears above the pickup.</summary>
    public float PopupHeight = 1.4f;

    public CameraShake? Shake;

    /// <summary>Strength of the shake when the tower hits a gate.</summary>
    public float KnockShake = 1f;

    public ParticleEffect? Confetti;

    private int _next;
    private SceneObject? _lastPickup, _lastGate;

    protected override void OnTriggerEnter(Collider other)
    {
        // Several of the runner's colliders may meet the same object in one step: it counts once.
        if (other.CompareTag(AddChar.PickupTag))
        {
            if (ReferenceEquals(other.Object, _lastPickup)) return;
            _lastPickup = other.Object;
            if (Popups.Length == 0) return;
            var popup = Popups[_next];
            _next = (_next + 1) % Popups.Length;
            popup?.Show(other.Transform.Position + MathX.Up * PopupHeight);
        }
        else if (other.CompareTag(CharChilds.BlockTag))
        {
            if (ReferenceEquals(other.Object, _lastGate)) return;
            _lastGate = other.Object;
            Shake?.Shake(KnockShake);
        }
        else if (other.CompareTag(AddChar.FinishLineTag)) Confetti?.Play();
    }
}
