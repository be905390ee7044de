using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>
/// Plays a level's music: each track gets a source of its own on a child object when the manager is created;
/// level data then fades tracks in and out, slides their pitch, pauses, stops and mutes them by index.
/// Every call adds its own fade and wait; none cancels an earlier one.
/// </summary>
public class ZenkMusicManager : SceneBehaviour
{
    public const string AuthoringName = "--Zenk_MusicManager--";

    public ZenkMusicManagerGroup[] MusicGroup = [];

    // Templates for the assigners below; only the setters change them.
    [NotLevelData] public float Volume = 1f;
    [NotLevelData] public float FadeIn = 2f;
    [NotLevelData] public float FadeOut = 2f;
    [NotLevelData] public float DelayTimeFadeOut;
    [NotLevelData] public bool StartBeggining = true;

    protected override void OnCreate()
    {
        var tracks = MusicGroup ?? [];
        foreach (var track in tracks)
        {
            // A track without music ends the set-up: it and the tracks after it get no source.
            if (track.Clip is null) return;
            var holder = World.CreateObject(track.Clip.Name, Transform);
            var source = holder.AddComponent<AudioSource>();
            source.Clip = track.Clip;
            source.Volume = 0f;
            source.Pitch = track.Pitch;
            source.Priority = 0;
            track.Source = source;
            source.Loop = track.Loop;
            source.Output = track.Output;
            source.PlayOnAwake = false;
        }
    }

    // ---- track operations ----

    public void PlayMusic(int index)
    {
        if (!TryTrack(index, out var track)) return;
        if (track.StartBeggining) SourceOf(track, index).Play();
        FadeVolume(index, track.Volume, track.FadeIn);
        track.PlayMusicImmeditlyEvent?.Invoke();
        RaiseAfter(index, track);
    }

    public void StopMusic(int index)
    {
        if (!TryTrack(index, out var track)) return;
        track.StopMusicEvent?.Invoke();
        StartRoutine(FadeOutAfter(track.DelayTimeFadeOut, index, track));
    }

    public void StopMusicWithPitch(int index)
    {
        if (!TryTrack(index, out var track)) return;
        SourceOf(track, index);
        var tweens = World.Tweens();
        tweens.To(() => SourceAt(index).Pitch, v => SourceAt(index).Pitch = v, 0f, track.FadeOut).BindTo(this);
        tweens.To(() => SourceAt(index).Volume, v => SourceAt(index).Volume = v, 0f, track.FadeOut).BindTo(this);
    }

    public void StartMusic(int index)
    {
        if (TryTrack(index, out var track)) SourceOf(track, index).Play();
    }

    public void StopOnlyMusic(int index)
    {
        if (TryTrack(index, out var track)) SourceOf(track, index).Stop();
    }

    public void PauseOnlyMusic(int index)
    {
        if (TryTrack(index, out var track)) SourceOf(track, index).Pause();
    }

    // ---- every track, first to last ----

    public void PauseAllMusic()
    {
        for (var i = 0; i < Tracks.Length; i++) SourceOf(Tracks[i], i).Pause();
    }

    public void PlayAllMusic()
    {
        for (var i = 0; i < Tracks.Length; i++) SourceOf(Tracks[i], i).Play();
    }

    public void StopAllMusic()
    {
        for (var i = 0; i < Tracks.Length; i++) SourceOf(Tracks[i], i).Stop();
    }

    /// <summary>Silences every track at once; running fades go on and write over it at their next step.</summary>
    public void MuteAllMusic()
    {
        for (var i = 0; i < Tracks.Length; i++) SourceOf(Tracks[i], i).Volume = 0f;
    }

    // ---- templates: set one, then assign it to a track by index ----

    public void SetFadeIn(int Value) => FadeIn = Value;

    public void SetFadeOut(int Value) => FadeOut = Value;

    public void SetVolume(int Value) => Volume = Value;

    public void SetDelayTimeFadeOut(int Value) => DelayTimeFadeOut = Value;

    /// <summary>Any value other than 0 means true, as in a checkbox bound to 0 and 1.</summary>
    public void SetStartBeggining(int Value) => StartBeggining = Value != 0;

    public void AssignFadeIn(int Value)
    {
        if (TryTrack(Value, out var track)) track.FadeIn = FadeIn;
    }

    public void AssignFadeOut(int Value)
    {
        if (TryTrack(Value, out var track)) track.FadeOut = FadeOut;
    }

    public void AssignVolume(int Value)
    {
        if (TryTrack(Value, out var track)) track.Volume = Volume;
    }

    public void AssignDelayTimeFadeOut(int Value)
    {
        if (TryTrack(Value, out var track)) track.DelayTimeFadeOut = DelayTimeFadeOut;
    }

    public void AssignStartBeggining(int Value)
    {
        if (TryTrack(Value, out var track)) track.StartBeggining = StartBeggining;
    }

    public void SetNameOfGameobject() => Object.Name = AuthoringName;

    // ---- helpers ----

    private ZenkMusicManagerGroup[] Tracks => MusicGroup ?? [];

    private bool TryTrack(int index, out ZenkMusicManagerGroup track)
    {
        var tracks = Tracks;
        if (index < 0 || index >= tracks.Length || tracks[index] is null)
        {
            track = null!;
            return false;
        }
        track = tracks[index];
        return true;
    }

    private static AudioSource SourceOf(ZenkMusicManagerGroup track, int index) =>
        track.Source is { IsDestroyed: false } s
            ? s
            : throw new MissingReferenceException($"Music track {index} has no audio source (its clip, or an earlier track's, was missing at set-up).");

    // The fades look the source up at every step, so they follow whatever the track holds then. They end with the
    // manager: a fade still running when the level changes must not reach for the old level's sources.
    private AudioSource SourceAt(int index) => SourceOf(Tracks[index], index);

    private void FadeVolume(int index, float to, float seconds)
    {
        SourceOf(Tracks[index], index);
        var volume = index < _volumes.Length ? _volumes[index] : VolumeOf(index);
        World.Tweens().To(volume.Get, volume.Set, to, seconds).BindTo(this);
    }

    private (Func<float> Get, Action<float> Set) VolumeOf(int index) =>
        (() => SourceAt(index).Volume, v => SourceAt(index).Volume = v);

    // Per track, made with the manager so that starting a track in play allocates nothing: the fade's getter and
    // setter, and the delayed raise with its routine handle.
    private (Func<float> Get, Action<float> Set)[] _volumes = [];
    private WaitThenCall?[] _raises = [];
    private ZenkMusicManagerGroup?[] _raising = [];
    private Routine?[] _raiseRoutines = [];

    protected override void OnPrepare()
    {
        var n = Tracks.Length;
        // Tween bodies for a fade in and a fade out of every track.
        World.Tweens().Warm(2 * n);
        _volumes = new (Func<float>, Action<float>)[n];
        _raises = new WaitThenCall?[n];
        _raising = new ZenkMusicManagerGroup?[n];
        _raiseRoutines = new Routine?[n];
        for (var i = 0; i < n; i++)
        {
            var index = i;
            _volumes[i] = VolumeOf(i);
            _raises[i] = new WaitThenCall(() => _raising[index]?.PlayMusicDelayEvent?.Invoke());
            _raiseRoutines[i] = PrepareRoutine();
        }
    }

    private void RaiseAfter(int index, ZenkMusicManagerGroup track)
    {
        var wait = Wait.Seconds(track.DelayTimeFadeOut);
        if (index >= _raises.Length || _raises[index] is not { InUse: false } body)
        {
            StartRoutine(new WaitThenCall(() => track.PlayMusicDelayEvent?.Invoke()).Arm(wait));
            return;
        }
        _raising[index] = track;
        _raiseRoutines[index] = StartRoutine(body.Arm(wait), _raiseRoutines[index]);
    }

    private IEnumerator<Wait> FadeOutAfter(float seconds, int index, ZenkMusicManagerGroup track)
    {
        yield return Wait.Seconds(seconds);
        FadeVolume(index, 0f, track.FadeOut);
        track.StopDelayStartMusicEvent?.Invoke();
    }
}
