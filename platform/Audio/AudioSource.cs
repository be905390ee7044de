namespace Runner.Platform;

/// <summary>
/// Plays a clip from a place in the scene. Its clock runs in real time at its pitch: a clip that does not
/// loop stops at its end. It only plays while its object is active; deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component, IRosterMember
{
    public const int DefaultPriority = 128;

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;
    private int _priority = DefaultPriority;
    private State _state;
    private double _position;
    private int _startFrame = -1;
    private AudioService? _service;

    int IRosterMember.RosterSlot { get; set; } = -1;

    private enum State : byte { Stopped, Playing, Paused }

    /// <summary>The clip to play. Changing it stops what is playing.</summary>
    [LevelData]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopClock();
        }
    }

    /// <summary>0 to 1.</summary>
    [LevelData]
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed: 2 plays twice as fast (and an octave up), 0 holds the clock still, below 0 plays backwards.</summary>
    [LevelData]
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = value; }
    }

    /// <summary>0 is the most important, 256 the least; when voices run short the least important are not heard.</summary>
    [LevelData]
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    [LevelData]
    public bool Loop { get; set; }

    /// <summary>Silences the source; its clock goes on.</summary>
    [LevelData]
    public bool Mute { get; set; }

    /// <summary>Starts the clip whenever the object becomes active.</summary>
    [LevelData]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: flat, heard the same everywhere; 1: fully positional, attenuated and panned from the listener.</summary>
    [LevelData]
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { if (float.IsFinite(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Asks for the spatializer of the output device; the built-in panning does not depend on it.</summary>
    [LevelData]
    public bool Spatialize { get; set; }

    [LevelData]
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Within this distance the sound is at full volume.</summary>
    [LevelData]
    public float MinDistance
    {
        get => _minDistance;
        set { if (float.IsFinite(value)) _minDistance = Math.Max(0f, value); }
    }

    /// <summary>Beyond this distance the sound gets no softer (logarithmic) or is silent (linear).</summary>
    [LevelData]
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (float.IsFinite(value)) _maxDistance = Math.Max(0f, value); }
    }

    /// <summary>The mixer group the source plays through; none plays straight to the output.</summary>
    [LevelData]
    public MixerGroup? Output { get; set; }

    /// <summary>True from <see cref="Play"/> until it stops, is stopped or ends; false while paused.</summary>
    public bool IsPlaying => _state == State.Playing;

    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the clip; setting it moves the play head (within the clip).</summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            if (!float.IsFinite(value)) return;
            var len = _clip?.LengthSeconds ?? 0;
            _position = Math.Clamp(value, 0, len);
        }
    }

    internal double Position => _position;

    /// <summary>Counts the starts of this source, so a backend can tell a restart from a long play.</summary>
    public int PlayId { get; private set; }

    /// <summary>Starts the clip from its beginning; a paused source resumes where it was.</summary>
    public void Play()
    {
        if (_state == State.Paused) { UnPause(); return; }
        if (_clip is null) return;
        if (!Object.IsActiveInHierarchy)
        {
            World.Log.Warning("Cannot play an audio source whose object is inactive.", this);
            return;
        }
        _position = _pitch < 0f ? _clip.LengthSeconds : 0;
        _state = State.Playing;
        PlayId++;
        // Started after this frame's clock moved: its time starts counting with the next frame.
        _startFrame = World.Time.FrameCount;
        (_service ??= World.GetService<AudioService>()).NoteStarted(this, _clip, _startFrame);
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        _startFrame = World.Time.FrameCount;
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop() => StopClock();

    private void StopClock()
    {
        _state = State.Stopped;
        _position = 0;
    }

    /// <summary>Moves the clock by real seconds at the pitch; a clip that does not loop stops at its end.</summary>
    internal void Advance(double dt, int frame)
    {
        if (_state != State.Playing) return;
        if (_startFrame == frame) return;
        var clip = _clip;
        var len = clip?.LengthSeconds ?? 0;
        if (len <= 0) { StopClock(); return; }
        _position += dt * _pitch;
        if (_position >= len || (_position <= 0 && _pitch < 0f))
        {
            if (Loop) _position = (_position % len + len) % len;
            else StopClock();
        }
    }

    protected internal override void OnPrepare()
    {
        _service ??= World.GetService<AudioService>();
        _service.NotePrepared();
    }

    protected internal override void OnObjectActivated()
    {
        _service ??= World.GetService<AudioService>();
        _service.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnObjectDeactivated()
    {
        StopClock();
        _service?.Unregister(this);
    }

    protected internal override void OnDetached()
    {
        StopClock();
        _service?.Unregister(this);
    }
}
