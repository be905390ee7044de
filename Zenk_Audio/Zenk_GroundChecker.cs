using Runner.Platform;
using Zenk_Tools.Bridge;

namespace Zenk_Tools.Audio;

/// <summary>
/// Footsteps: each call casts a ray down from the object, finds the kind of ground by the tag it hits, and
/// plays that ground's clip on the object's source at a pitch that rises with the size of the input.
/// </summary>
public class Zenk_GroundChecker : SceneBehaviour
{
#pragma warning disable CS0169, CS0649 // filled by level data; no operation reads it
    [LevelData] private string? layername;
#pragma warning restore CS0169, CS0649

    /// <summary>The layers the ray can hit.</summary>
    public LayerBits layers;

    /// <summary>Tags that mark kinds of ground; entry i goes with <see cref="GroundAudioClip"/> entry i.</summary>
    public List<string> GroundName = new();

    public List<AudioClip?> GroundAudioClip = new();

    /// <summary>Length of the ray in scene units.</summary>
    public int _rayCastDistance;

    public MixerGroup? MixerGroup;

    /// <summary>The footstep source: the one on this object, found before the first frame.</summary>
    public AudioSource? _AudioSource;

    // The pitch of the latest non-zero input; a zero input goes back to it.
    private float PitchInput;

    public bool DisableComponent;

    /// <summary>Raised whenever a footstep clip is started.</summary>
    public MulticastEvent Stepped = new();

    /// <summary>The pitch stored from the latest non-zero input.</summary>
    public float LastPitch => PitchInput;

    protected override void OnStart()
    {
        _AudioSource = Get<AudioSource>();
        _AudioSource!.Output = MixerGroup;
    }

    public void CheckGroundSound(float ControllerInput)
    {
        if (DisableComponent) return;
        var x = ControllerInput;
        var t = Transform;
        var down = t.TransformDirection(-MathX.Up);
        if (!Physics.RayCast(World, t.Position, down, out var hit, _rayCastDistance, layers)) return;

        float p;
        if (x > 0f)
        {
            p = Zenk_Math.Remap(x, 0f, 1f, 1f, 2.8f);
            PitchInput = p;
        }
        else if (x < 0f)
        {
            p = Zenk_Math.Remap(x, -1f, 0f, 2.8f, 1f);
            PitchInput = p;
        }
        else p = PitchInput;
        var source = Require(_AudioSource, "audio source on the footstep object");
        source.Pitch = p;

        var ground = hit.Collider.Object.Tag;
        for (var i = 0; i < GroundName.Count; i++)
        {
            if (!string.Equals(GroundName[i], ground, StringComparison.Ordinal)) continue;
            // Clips count as the same by name; the list's clip is only needed once the source has one.
            if (source.Clip != null && source.Clip.Name == GroundAudioClip[i]!.Name && source.IsPlaying) { }
            else if (x > 0f)
            {
                source.Clip = GroundAudioClip[i];
                Stepped?.Invoke();
                source.Play();
            }
            break;
        }
        if (x == 0f) source.Stop();
    }

    public void DisableEnableAudio(bool Value) => DisableComponent = Value;
}
