namespace Runner.Platform;

/// <summary>One playing source as a backend renders it this frame: where its clock is and how loud it is after mixing.</summary>
public readonly struct AudioVoice
{
    public AudioVoice(AudioSource source, AudioClip clip, double position, float pitch, float gain, float pan, bool loop, int playId)
    {
        Source = source;
        Clip = clip;
        Position = position;
        Pitch = pitch;
        Gain = gain;
        Pan = pan;
        Loop = loop;
        PlayId = playId;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; }

    public float Pitch { get; }

    /// <summary>Volume after mute, mixer groups, master volume and distance.</summary>
    public float Gain { get; }

    /// <summary>-1 left to 1 right.</summary>
    public float Pan { get; }

    public bool Loop { get; }

    /// <summary>Changes every time the source is (re)started, so a backend can tell a restart from a long play.</summary>
    public int PlayId { get; }
}
