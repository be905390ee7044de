using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>One music track of a <see cref="ZenkMusicManager"/>: its clip, its source and how it fades.</summary>
[Serializable]
public class ZenkMusicManagerGroup
{
    /// <summary>A label for level designers; nothing reads it.</summary>
    public int indexReadOnly;

    /// <summary>The music; its name also names the track's object.</summary>
    public AudioClip? Clip;

    /// <summary>Made by the manager at set-up, whatever level data put here.</summary>
    public AudioSource? Source;

    public MixerGroup? Output;

    /// <summary>The volume that <see cref="ZenkMusicManager.PlayMusic"/> fades in to.</summary>
    public float Volume = 1f;

    public float Pitch = 1f;

    public float FadeIn = 2f;

    public float FadeOut = 2f;

    /// <summary>The wait before the delayed event of a play and before the fade-out of a stop.</summary>
    public float DelayTimeFadeOut;

    /// <summary>Whether <see cref="ZenkMusicManager.PlayMusic"/> starts the source or only fades it.</summary>
    public bool StartBeggining = true;

    public bool Loop = true;

    public MulticastEvent PlayMusicImmeditlyEvent = new();

    public MulticastEvent PlayMusicDelayEvent = new();

    public MulticastEvent StopMusicEvent = new();

    public MulticastEvent StopDelayStartMusicEvent = new();
}
