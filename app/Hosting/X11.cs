using System.Runtime.InteropServices;

namespace Runner.App.Hosting;

/// <summary>Asks the X library whether the display can be reached, before the window library tries.</summary>
internal static class X11
{
    public static bool CanOpenDisplay()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return false;
            unsafe
            {
                var display = ((delegate* unmanaged<nint, nint>)open)(0);
                if (display == 0) return false;
                ((delegate* unmanaged<nint, int>)close)(display);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
