using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>
/// A fixed pool of audio sources for short sounds, made when the level starts: each on an inactive child
/// object "PooledAudioSource" + number, with a control that brings it back after its sound.
/// </summary>
public class Zenk_AudioSFXManager : SceneBehaviour
{
    public const string AuthoringName = "--Zenk_AudioSFXManager--";
    public const string PooledName = "PooledAudioSource";

    [LevelRange(0, 1000)] [LevelData] private int CreateAudioSource = 20;

    /// <summary>The pool in order of creation; selection takes the first free entry.</summary>
    public List<AudioSource> AudioSource = new();

    public Zenk_AudioManagerCenter? AudioCenter;

    /// <summary>How many sources one set-up makes; for code that builds a manager by hand. Level data sets the field.</summary>
    internal int PoolSize
    {
        get => CreateAudioSource;
        set => CreateAudioSource = value;
    }

    protected override void OnCreate()
    {
        CreateAudioList();
        if (AudioCenter != null) AudioCenter.AudioManager = this;
    }

    /// <summary>Appends <c>CreateAudioSource</c> sources to the pool (numbered from 0 on every call).</summary>
    public void CreateAudioList()
    {
        AudioSource ??= new();
        for (var i = 0; i < CreateAudioSource; i++)
        {
            var holder = World.CreateObject(PooledName + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
            var control = holder.AddComponent<Zenk_AudioSourceControl>();
            control.SoundManager = this;
            AudioSource.Add(holder.AddComponent<Runner.Platform.AudioSource>());
            holder.SetActive(false);
        }
    }

    /// <summary>Schedules the source's return to the pool after time real seconds, if it belongs to a pool.</summary>
    public void StopSource(AudioSource Source, float time)
    {
        if (Source.Object.TryGet<Zenk_AudioSourceControl>(out var control)) control.DisableTimerStart(time);
    }

    public void SetNameOfGameobject() => Object.Name = AuthoringName;
}
