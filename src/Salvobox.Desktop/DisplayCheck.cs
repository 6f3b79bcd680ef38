using System.Runtime.InteropServices;

namespace Salvobox.Desktop;

/// <summary>
/// Asks whether a window can be opened before raylib tries: raylib's window set-up does not survive a
/// missing X display (it crashes instead of failing), so on Linux the display is opened with Xlib first,
/// which is what raylib's window layer would do. That connection stays open until the window is: an X
/// server with no other client (Xvfb, say) resets when its last client leaves, and a window opened during
/// the reset fails. A display that vanishes later would let
/// Xlib print its own lines and end the process, so the game puts its own one line in their place.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    private static string lostDisplay = "";

    private static nint probeLibrary;
    private static nint probeConnection;
    private static delegate* unmanaged<nint, int> closeProbe;

    /// <summary>
    /// Says on <paramref name="error"/>, in its one line, why no window can be opened, and returns true then.
    /// Asked before the game starts, so that nothing else is printed first.
    /// </summary>
    public static bool Refused(TextWriter error)
    {
        if (CanOpenWindow(out string problem))
        {
            return false;
        }

        error.WriteLine($"Salvobox cannot open a window: {problem}. --headless runs without one.");
        return true;
    }

    /// <summary>True when a window can be tried; otherwise <paramref name="problem"/> says why not, in plain words.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        // Asked again before the window opens: the connection the first answer opened still stands.
        if (probeConnection != 0 || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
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

        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(xlib);
            problem = "the X11 client library cannot be used";
            return false;
        }

        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            NativeLibrary.Free(xlib);
            problem = $"the display {display} cannot be opened";
            return false;
        }

        probeLibrary = xlib;
        probeConnection = connection;
        closeProbe = (delegate* unmanaged<nint, int>)close;
        return true;
    }

    /// <summary>Closes the connection the check opened; call once the window is open (or failed to open).</summary>
    public static void EndCheck()
    {
        if (probeConnection != 0)
        {
            closeProbe(probeConnection);
            probeConnection = 0;
            NativeLibrary.Free(probeLibrary);
            probeLibrary = 0;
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
