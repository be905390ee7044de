using Raylib_cs;
using Runner.Platform;

namespace Runner.App.Audio;

/// <summary>
/// The sound device: the world's voices mixed in software into one stereo stream. Where no device opens the
/// world keeps the null backend, with exactly the same clocks.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int OutputRate = 44100;
    private const int BufferFrames = 1024;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly SoftwareMixer _mixer = new(OutputRate);
    private bool _disposed;

    private RaylibAudioBackend(AudioStream stream) => _stream = stream;

    public string Name => "raylib";

    /// <summary>Opens the default sound device; when none opens, says so in one line and gives the null backend.</summary>
    public static IAudioBackend Open(DebugLog log)
    {
        try
        {
            if (!SoundDevice.Probe(out var missing))
            {
                log.Info($"No sound device opened ({missing}): playing silently with the same audio clocks.");
                return new NullAudioBackend();
            }
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("No sound device opened: playing silently with the same audio clocks.");
                return new NullAudioBackend();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Info("The sound device refused an audio stream: playing silently with the same audio clocks.");
                return new NullAudioBackend();
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"No sound library ({e.GetType().Name}): playing silently with the same audio clocks.");
            return new NullAudioBackend();
        }
    }

    /// <summary>Gives the world's audio the sound device (or the null backend where there is none).</summary>
    public static void Attach(World world) => world.GetService<AudioService>().UseBackend(Open(world.Log));

    /// <summary>Hands the world back to the null backend, closing the device.</summary>
    public static void Detach(World world) => world.GetService<AudioService>().UseBackend(new NullAudioBackend());

    public void Render(ReadOnlySpan<AudioVoice> voices, float unscaledDelta)
    {
        if (_disposed) return;
        _mixer.Update(voices);
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Fill(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
