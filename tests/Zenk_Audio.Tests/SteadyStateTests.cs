/*
 * Checks that playing through a warm pool stays free of allocations, with and without fades. Frame
 * runs the same load twice: 300 frames as a warm-up, then 300 measured ones that must allocate
 * nothing and log no error.
 */
using Zenk_Tools.Audio;

namespace Zenk_Audio.Tests;

public class SteadyStateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_events_through_the_pool_allocate_nothing_once_warm(bool fadeIn)
    {
        var w = new TestWorld(seed: 2);
        var center = new Zenk_AudioManagerCenter();
        w.World.Build(world =>
        {
            var sfx = world.CreateObject("Sfx").AddComponent<Zenk_AudioSFXManager>();
            sfx.PoolSize = 32;
            sfx.AudioCenter = center;
            var loop = world.CreateObject("Loop").AddComponent<AudioSource>();
            loop.Clip = AudioClip.Silent("loop", 1f);
            loop.Loop = true;
        });
        var host = w.World.CreateObject("Host").Transform;
        var e = new SimpleAudioEvent { AudioManagerCenter = center, clips = [AudioClip.Silent("hit", 0.05f)], FadeIn = fadeIn, FadeTime = 0.03f };
        w.World.GetService<TweenService>().Warm(32);
        void Frame(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Alternates attached and free sounds. Two plays a frame with a 0.05 s clip, about
                // 3 frames, keep some six sources busy, well inside the 32.
                e.Play((i & 1) == 0 ? host : null);
                e.Play(null);
                w.World.Step(1f / 60f);
            }
        }
        Frame(300);

        var allocated = Allocations.Steady(() => Frame(300), 1);

        Assert.Equal(0, allocated);
        Assert.Equal(0, w.Log.ErrorCount);
    }
}
