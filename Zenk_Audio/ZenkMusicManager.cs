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
        StartRoutine(RaiseAfter(track.DelayTimeFadeOut, track));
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
        World.Tweens().To(() => SourceAt(index).Volume, v => SourceAt(index).Volume = v, to, seconds).BindTo(this);
    }

    private static IEnumerator<Wait> RaiseAfter(float seconds, ZenkMusicManagerGroup track)
    {
        yield return Wait.Seconds(seconds);
        track.PlayMusicDelayEvent?.Invoke();
    }

    private IEnumerator<Wait> FadeOutAfter(float seconds, int index, ZenkMusicManagerGroup track)
    {
        yield return Wait.Seconds(seconds);
        FadeVolume(index, 0f, track.FadeOut);
        track.StopDelayStartMusicEvent?.Invoke();
    }
}
