/*
 * Times one 60 fps world step with looping sources already playing and sound events fired just
 * before the step. Setup builds the scene and the event asset, then warms up through Frame1, the
 * same method the benchmark calls, so the event debt and the host counter run on from warm-up into
 * the measurement. Check runs after the measurements and throws if sources have dropped out or
 * errors were logged, so a broken scene cannot pass as a fast one.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Zenk_Tools.Audio;

namespace Runner.Bench.Audio;

/// <summary>
/// A frame of a busy level's sound: 64 looping sources mixed, plus sound events at 1,000 a second through
/// the pool (about 17 a frame at 60 fps), each taking a source, playing it and releasing it after its clip.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AudioPoolBench
{
    private const float Frame = 1f / 60f;
    private const float EventsPerSecond = 1000f;

    private World _world = null!;
    private SimpleAudioEvent _event = null!;
    private Transform[] _hosts = null!;
    /// <summary>
    /// Events owed but not yet played. Each frame adds about 16.67, so the first plays 16 and
    /// carries 0.67, and the second plays 17.
    /// </summary>
    private float _due;
    private int _next;

    [Params(false, true)]
    public bool FadeIn;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        var center = _world.Assets.Add("audio/Center", new Zenk_AudioManagerCenter());
        _world.LoadScene("Bench", w =>
        {
            var listener = w.CreateObject("Camera");
            listener.AddComponent<AudioListener>();
            var loop = AudioClip.Silent("loop", 2f, 8000);
            for (var i = 0; i < 64; i++)
            {
                var o = w.CreateObject("Loop" + i);
                // Lays the loops out eight to a row, three units apart: i = 10 lands at (6, 0, 3).
                o.Transform.Position = new Vec3(i % 8 * 3f, 0f, i / 8 * 3f);
                var s = o.AddComponent<AudioSource>();
                s.Clip = loop;
                s.Loop = true;
                s.SpatialBlend = 1f;
                s.Priority = i;
            }
            var sfx = w.CreateObject("Sfx").AddComponent<Zenk_AudioSFXManager>();
            // By clip length alone, 1,000 events a second of at most 0.04 s overlap about 40 at a
            // time, below this size.
            sfx.PoolSize = 64;
            sfx.AudioCenter = center;
            for (var i = 0; i < 8; i++) w.CreateObject("Host" + i).Transform.Position = new Vec3(i, 0f, 5f);
        });
        _world.Step(Frame);
        _hosts = Enumerable.Range(0, 8).Select(i => _world.Scene.Find("Host" + i)!.Transform).ToArray();
        _event = _world.Assets.Add("audio/Hit", new SimpleAudioEvent
        {
            AudioManagerCenter = center,
            clips = [AudioClip.Silent("hit1", 0.03f, 8000), AudioClip.Silent("hit2", 0.04f, 8000)],
            _3DAudios = true,
            FadeIn = FadeIn,
            FadeTime = 0.02f,
        });
        _world.GetService<TweenService>().Warm(64);
        // Warm-up: every pooled source taken and released, every list at its working size.
        for (var i = 0; i < 600; i++) Frame1();
    }

    [Benchmark]
    public void FrameWithSoundEvents() => Frame1();

    private void Frame1()
    {
        _due += EventsPerSecond * Frame;
        while (_due >= 1f)
        {
            _due -= 1f;
            // The mask wraps the counter over the eight hosts and must change with their number.
            // The parity test below sees the counter already incremented: event 0 passes null,
            // event 1 passes host 1.
            var at = _hosts[_next++ & 7];
            _event.Play((_next & 1) == 0 ? at : null);
        }
        _world.Step(Frame);
    }

    [GlobalCleanup]
    public void Check()
    {
        var audio = _world.GetService<AudioService>();
        // The loops alone account for 64, so a lower count means at least one of them is not
        // playing.
        if (audio.PlayingCount < 64) throw new InvalidOperationException($"only {audio.PlayingCount} sources playing");
        if (_world.Log.ErrorCount > 0) throw new InvalidOperationException("errors: " + string.Join("; ", _world.Log.Entries.Select(e => e.Message)));
    }
}
