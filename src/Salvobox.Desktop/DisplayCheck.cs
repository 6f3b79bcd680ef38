using System.Runtime.InteropServices;

namespace Salvobox.Desktop;

/// <summary>
/// Asks whether a window can be opened before raylib tries: raylib's window set-up does not survive a
/// missing X display (it crashes instead of failing), so on Linux the display is opened and closed once
/// with Xlib first, which is what raylib's window layer would do.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>True when a window can be tried; otherwise <paramref name="problem"/> says why not, in plain words.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "there is no display (DISPLAY is not set)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            {
                problem = "the X11 client library cannot be used";
                return false;
            }

            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0)
            {
                problem = $"the display {display} cannot be opened";
                return false;
            }

            ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }
}
