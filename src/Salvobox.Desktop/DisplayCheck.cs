using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Salvobox.Desktop;

/// <summary>
/// Asks whether a window can be opened before raylib tries: raylib's window set-up does not survive a
/// missing X display (it crashes instead of failing), so on Linux the display is opened and closed once
/// with Xlib first, which is what raylib's window layer would do. A display that vanishes later would let
/// Xlib print its own lines and end the process, so the game puts its own one line in their place.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    private static string lostDisplay = "";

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

    /// <summary>
    /// From now on a display that goes away (the X server stops, the session ends) closes the game with exit
    /// code 1 and one plain line on standard error. Nothing to do where there is no X display.
    /// </summary>
    public static void ReportLostDisplay()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            || !NativeLibrary.TryLoad("libX11.so.6", out var xlib)
            || !NativeLibrary.TryGetExport(xlib, "XSetIOErrorHandler", out var setHandler))
        {
            return;
        }

        // The library stays loaded: the window layer uses the same one for the rest of the run.
        lostDisplay = $"Salvobox lost its display ({Environment.GetEnvironmentVariable("DISPLAY")}) and closed.";
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setHandler)(&OnDisplayLost);
    }

    /// <summary>Xlib calls this when the connection breaks and ends the process if it returns: end it ourselves.</summary>
    [UnmanagedCallersOnly]
    private static int OnDisplayLost(nint display)
    {
        Console.Error.WriteLine(lostDisplay);
        Console.Error.Flush();
        ExitNow(1);
        return 0;
    }

    /// <summary>Ends the process at once: nothing may touch the broken display on the way out.</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);
}
