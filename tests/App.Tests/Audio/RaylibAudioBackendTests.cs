/*
 * Attaches the audio backend to a test world and accepts either outcome, so the test passes on
 * machines with or without a sound device.
 */
using Runner.App.Audio;
using Xunit.Abstractions;

namespace Runner.App.Tests.Audio;

public class RaylibAudioBackendTests(ITestOutputHelper output)
{
    [Fact]
    public void Opening_the_sound_device_gives_a_backend_and_without_a_device_one_log_line_and_the_null_backend()
    {
        var w = new TestWorld();
        var source = w.World.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("tone", 1f, 8000);

        RaylibAudioBackend.Attach(w.World);
        var audio = w.World.GetService<AudioService>();
        output.WriteLine($"backend: {audio.Backend.Name}");
        try
        {
            if (audio.Backend is NullAudioBackend)
                Assert.Single(w.Log.Entries, e => e.Message.Contains("playing silently with the same audio clocks"));
            else
                Assert.Equal("raylib", audio.Backend.Name);

            source.Play();
            w.Step(6, 0.125f);
            // Six steps of 0.125 make 0.75 seconds, short of the clip's one second and exact in
            // binary, so plain equality holds.
            Assert.Equal(0.75f, source.Time);
            Assert.Equal(0, w.Log.ErrorCount);
        }
        finally
        {
            // Detaching here also happens when an assertion fails.
            RaylibAudioBackend.Detach(w.World);
        }
        Assert.IsType<NullAudioBackend>(audio.Backend);
    }
}
