using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Audio;

/// <summary>
/// Sound on the desktop's device: the world's voices are mixed here into one stereo stream. The audio service
/// owns the clocks; each voice keeps its own cursor for smooth output and is pulled back to the service's
/// position when it drifts or restarts, so what is heard follows the game's time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int OutputRate = 44_100;
    private const int BlockFrames = 1024;

    private readonly AudioStream _stream;
    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly VoiceMixer _mixer = new(OutputRate);

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public string Name => "raylib";

    /// <summary>Opens the sound device; null (with the reason) where there is none, so the caller keeps the silent backend.</summary>
    public static RaylibAudioBackend? TryOpen(out string? reason)
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
        {
            reason = "no sound device (no sound card and no sound server)";
            return null;
        }
        SilenceAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "no sound device could be opened";
            return null;
        }
        reason = null;
        return new RaylibAudioBackend();
    }

    // A machine without a card or a sound server is told so up front, rather than by the sound libraries' own chatter.
    private static bool LinuxHasSound()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    // The ALSA library prints every failed probe to stderr; its errors reach us through the device state instead.
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsa);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsa(nint file, int line, nint function, int error, nint format) { }

    public void Render(ReadOnlySpan<AudioVoice> voices, float unscaledDelta)
    {
        _mixer.Follow(voices);
        // The device plays one block while the next is filled.
        for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(_stream); n++)
        {
            _mixer.Mix(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
