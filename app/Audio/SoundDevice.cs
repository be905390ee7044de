namespace Runner.App.Audio;

/// <summary>
/// Looks for a sound device before the sound library is started: a machine without a card or a sound server is
/// told so in the one log line, rather than by the ALSA library printing every failed probe to stderr.
/// </summary>
public static unsafe class SoundDevice
{
    public static bool Probe(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return true;
        SilenceAlsa();
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        reason = "no sound card and no sound server";
        return false;
    }

    // Failures still reach us through the device state; only the library's own printing is dropped.
    private static void SilenceAlsa()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
