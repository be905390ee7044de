using System.Runtime.InteropServices;

namespace Runner.App.Hosting;

/// <summary>
/// Whether the X display can be opened, asked before the window library tries: that library crashes instead of
/// failing when it cannot reach the server. The probing connection is held until the window is up, because an X
/// server resets itself when its last client leaves, and a window opened during that reset fails the same way.
/// </summary>
internal static unsafe class X11
{
    private static nint _library;
    private static nint _held;

    public static bool TryHoldDisplay()
    {
        if (_held != 0) return true;
        if (_library == 0 && !NativeLibrary.TryLoad("libX11.so.6", out _library)) return false;
        if (!NativeLibrary.TryGetExport(_library, "XOpenDisplay", out var open)) return false;
        // The window library uses X from more than one thread; this call must come before any other.
        if (NativeLibrary.TryGetExport(_library, "XInitThreads", out var threads)) ((delegate* unmanaged<int>)threads)();
        _held = ((delegate* unmanaged<nint, nint>)open)(0);
        return _held != 0;
    }

    /// <summary>Lets go of the probing connection once the window holds its own.</summary>
    public static void Release()
    {
        if (_held == 0) return;
        if (NativeLibrary.TryGetExport(_library, "XCloseDisplay", out var close)) ((delegate* unmanaged<nint, int>)close)(_held);
        _held = 0;
    }
}
