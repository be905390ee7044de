namespace Runner.Platform;

/// <summary>
/// Runs the sources of a world after every other late service: moves each playing source's clock by the
/// frame's real time at its pitch, mixes volumes through groups and distance, and hands the voices to the
/// backend. Audio counts real time, so slowing or pausing the game clock does not bend the sound.
/// </summary>
public sealed class AudioService : WorldService
{
    // The order of sources does not matter to the mix, so removal swaps.
    private readonly Roster<AudioSource> _sources = new(keepOrder: false);
    private readonly List<AudioListener> _listeners = new();
    private AudioVoice[] _voices = new AudioVoice[64];
    private int _voiceCount;
    private float _master = 1f;
    private AudioClipLibrary? _clips;

    public override int LateOrder => 500;

    public IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>The clips by name, read from the levels folder's audio/.</summary>
    public AudioClipLibrary Clips => _clips ??= new AudioClipLibrary(World.Log);

    /// <summary>Gain applied to everything, 0 or more.</summary>
    public float MasterVolume
    {
        get => _master;
        set { if (float.IsFinite(value)) _master = Math.Max(0f, value); }
    }

    /// <summary>Most voices rendered at once; the least important playing sources beyond it go unheard, their clocks still run.</summary>
    public int MaxVoices { get; set; } = 64;

    /// <summary>The listener that hears: the one activated last that is still active.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Where positional sound is heard from: the listener, else the render camera; null hears every source flat.</summary>
    public Transform? Ears
    {
        get
        {
            if (Listener is { IsDestroyed: false } l) return l.Transform;
            return World.FindService<CameraService>()?.RenderCamera is { IsDestroyed: false } cam ? cam.Transform : null;
        }
    }

    /// <summary>Sources on active objects.</summary>
    public int SourceCount => _sources.Count;

    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _sources.Count; i++) if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>The voices handed to the backend in the last frame, most important first.</summary>
    public ReadOnlySpan<AudioVoice> Voices => _voices.AsSpan(0, _voiceCount);

    /// <summary>Replaces the backend, disposing the old one.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        var old = Backend;
        Backend = backend;
        old.Dispose();
    }

    internal void Register(AudioSource s) => _sources.Add(s);

    // The clips started in the frame now running (or the last one run), so what is heard can be read without a device.
    private AudioClip[] _started = new AudioClip[16];
    private AudioSource?[] _startedBy = new AudioSource?[16];
    private int _startedCount, _startedFrame = -1;

    /// <summary>The clips whose sources started playing in the frame now running, in the order they started.</summary>
    public ReadOnlySpan<AudioClip> StartedThisFrame =>
        _startedFrame == World.Time.FrameCount ? _started.AsSpan(0, _startedCount) : ReadOnlySpan<AudioClip>.Empty;

    internal void NoteStarted(AudioSource source, AudioClip clip, int frame)
    {
        if (frame != _startedFrame)
        {
            _startedFrame = frame;
            Array.Clear(_started, 0, _startedCount);
            Array.Clear(_startedBy, 0, _startedCount);
            _startedCount = 0;
        }
        // A source started again in the same frame (a pooled one wakes with its last clip, then gets its new one)
        // is heard once, with what it plays now.
        for (var i = 0; i < _startedCount; i++)
            if (ReferenceEquals(_startedBy[i], source))
            {
                _started[i] = clip;
                return;
            }
        if (_startedCount == _started.Length)
        {
            Array.Resize(ref _started, _started.Length * 2);
            Array.Resize(ref _startedBy, _startedBy.Length * 2);
        }
        _startedBy[_startedCount] = source;
        _started[_startedCount++] = clip;
    }

    // Every source a level holds, switched on or not, has room in the list from the start.
    private int _prepared;

    internal void NotePrepared() => _sources.EnsureCapacity(++_prepared);

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    protected internal override void OnLateFrame()
    {
        var time = World.Time;
        double dt = time.UnscaledDelta;
        var frame = time.FrameCount;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(dt, frame);
        Mix();
        Backend.Render(Voices, time.UnscaledDelta);
    }

    protected internal override void OnSceneUnloading()
    {
        // Sources of the old scene unregister as their objects go; a listener left over would hear nothing.
        _listeners.RemoveAll(static l => l.IsDestroyed);
        _prepared = 0;
    }

    private void Mix()
    {
        _voiceCount = 0;
        var at = Ears;
        var hasListener = at != null;
        var ears = at?.Position ?? Vec3.Zero;
        var right = at?.Right ?? Vec3.UnitX;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying || s.Clip is null) continue;
            var gain = s.Mute ? 0f : s.Volume * _master * (s.Output?.EffectiveVolume ?? 1f);
            var pan = 0f;
            var blend = s.SpatialBlend;
            if (hasListener && blend > 0f)
            {
                var offset = s.Transform.Position - ears;
                var distance = offset.Length();
                var attenuation = Attenuation(s.RolloffMode, distance, s.MinDistance, s.MaxDistance);
                gain *= 1f + (attenuation - 1f) * blend;
                if (distance > 1e-5f) pan = Math.Clamp(Vec3.Dot(offset / distance, right), -1f, 1f) * blend;
            }
            if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            _voices[_voiceCount++] = new AudioVoice(s, s.Clip, s.Position, s.Pitch, gain, pan, s.Loop, s.PlayId);
        }
        // Insertion sort: stable, allocation-free, and the list is short and mostly in order already.
        for (var i = 1; i < _voiceCount; i++)
        {
            var v = _voices[i];
            var j = i - 1;
            while (j >= 0 && _voices[j].Source.Priority > v.Source.Priority)
            {
                _voices[j + 1] = _voices[j];
                j--;
            }
            _voices[j + 1] = v;
        }
        if (_voiceCount > MaxVoices) _voiceCount = Math.Max(0, MaxVoices);
    }

    /// <summary>The gain (0 to 1) that distance leaves of a positional sound.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (maxDistance < minDistance) maxDistance = minDistance;
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (maxDistance <= minDistance) return 0f;
                return Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
            default:
                var d = Math.Min(distance, maxDistance);
                return minDistance <= 0f ? 0f : Math.Clamp(minDistance / d, 0f, 1f);
        }
    }
}
