using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>
/// A sound effect: a clip drawn from a list, played through a free source of the pool at a random volume and
/// pitch, optionally positional, attached and faded in; the source goes back after the clip's length.
/// </summary>
public class SimpleAudioEvent : Zenk_AudioEvent
{
    public Zenk_AudioManagerCenter? AudioManagerCenter;
    public MixerGroup? MixerGroup;
    public AudioClip?[] clips = [];
    public Vec2 volume = new(0.9f, 1f);
    public Vec2 pitch = new(0.9f, 1f);
    public bool _3DAudios;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float _MinDistance = 1f;
    public float _MaxDistance = 50f;
    public bool Replay;
    public bool Spatialize = true;
    public bool AttachObject = true;
    public bool FadeIn;
    public float FadeTime = 1f;

    /// <summary>
    /// Never goes unheard: with every source of the pool in use, the one that has played longest gives way to this
    /// play. Off, a full pool leaves the event its last source or nothing.
    /// </summary>
    public bool NeverDrop;

    // Run-time state shared by every user of this asset: the source of the latest play, the one taken last.
    private AudioSource? source;
    private AudioSource? s;

    private Func<float>? _fadeStart;
    private Action<float>? _fadeStep;

    /// <summary>The source of the latest play.</summary>
    public AudioSource? LastSource => source;

    public override void Play(Transform? Position)
    {
        var manager = LiveManager(AudioManagerCenter);
        if (manager is null) return;
        if (NeverDrop) MakeRoom(manager);
        source = SelectAudioSource(AudioManagerCenter!);
        var src = source;
        // No free source and none taken before, or the one taken before went with an earlier scene.
        if (src is null || src.IsDestroyed) return;

        // An object destroyed since the binding was made counts as none: a pooled source parented under a
        // dead object would never come back to the pool's tree.
        if (Position != null && !Position.Object.IsDestroyed)
        {
            if (AttachObject) src.Transform.SetParent(Position, keepWorldPose: true);
            src.Transform.Position = Position.Position;
        }
        src.Output = MixerGroup;
        var rng = src.World.Rng;
        var pool = clips ?? [];
        if (pool.Length == 0)
        {
            // Nothing to play: hand the source straight back rather than leave it taken for good.
            manager.StopSource(src, 0f);
            return;
        }
        var clip = pool[rng.Range(0, pool.Length)];
        src.Clip = clip;
        var v = rng.Range(volume.X, volume.Y);
        src.Volume = v;
        src.SpatialBlend = _3DAudios ? 1f : 0f;
        src.RolloffMode = RolloffMode;
        src.MinDistance = _MinDistance;
        src.MaxDistance = _MaxDistance;
        src.Pitch = rng.Range(pitch.X, pitch.Y);
        src.Spatialize = Spatialize;
        if (FadeIn)
        {
            _fadeStart ??= static () => 0f;
            _fadeStep ??= FadeStep;
            src.World.Tweens().To(_fadeStart, _fadeStep, v, FadeTime);
        }
        src.Play();
        // The clip's stored length: a slowed clip is cut off, a quickened one sits silent until then.
        manager.StopSource(src, clip?.Length ?? 0f);
    }

    /// <summary>The first free source of the pool behind the center (activated), else the one this event took last.</summary>
    public AudioSource? SelectAudioSource(Zenk_AudioManagerCenter AudioManager)
    {
        var manager = LiveManager(AudioManager);
        if (manager is null) return null;
        var list = manager.AudioSource;
        if (list is null) return s;
        for (var i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate is null || candidate.IsDestroyed)
            {
                // Destroyed with an object it was left under: drop it, the pool goes on without it.
                list.RemoveAt(i--);
                continue;
            }
            if (candidate.Object.IsActiveInHierarchy || candidate.IsPlaying) continue;
            s = candidate;
            // Freed under an object that was switched off, it could neither sound nor be released there and
            // would be taken again by every play: it goes back under the pool, where it stands.
            var parent = candidate.Transform.Parent;
            if (parent != null && !parent.Object.IsActiveInHierarchy)
                candidate.Transform.SetParent(manager.Transform, keepWorldPose: true);
            candidate.Object.SetActive(true);
            return candidate;
        }
        return s;
    }

    // Frees the oldest source when none is free: one already silent first, else the one furthest into its clip.
    private static void MakeRoom(Zenk_AudioSFXManager manager)
    {
        var list = manager.AudioSource;
        if (list is null) return;
        AudioSource? oldest = null;
        var oldestAge = -1f;
        for (var i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (candidate is null || candidate.IsDestroyed) continue;
            if (!candidate.Object.IsActiveInHierarchy && !candidate.IsPlaying) return;
            var age = candidate.IsPlaying ? candidate.Time : float.MaxValue;
            if (age > oldestAge)
            {
                oldestAge = age;
                oldest = candidate;
            }
        }
        // Switched off, it stops and goes back to the pool as any released source does.
        oldest?.Object.SetActive(false);
    }

    /// <summary>Stops the latest play's source; it stays taken until its release.</summary>
    public void StopAudioSource()
    {
        if (source is { IsDestroyed: false }) source.Stop();
    }

    private static Zenk_AudioSFXManager? LiveManager(Zenk_AudioManagerCenter? center) =>
        center?.AudioManager is { IsDestroyed: false } m ? m : null;

    // Every fade writes to the event's latest source, so a fade still running follows a newer play.
    private void FadeStep(float value)
    {
        if (source is { IsDestroyed: false }) source.Volume = value;
    }
}
