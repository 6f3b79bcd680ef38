using Raylib_cs;

namespace Salvobox.Desktop.Window;

/// <summary>
/// Puts the open window where <see cref="WindowPlacement"/> says and reads back where the player left it.
/// The windowed place is tracked while windowed, since full screen hides it.
/// </summary>
internal sealed class WindowPlacer
{
    private WindowPlace windowed;

    private WindowPlacer(WindowPlace windowed) => this.windowed = windowed;

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The connected monitors, in the window system's order.</summary>
    public static MonitorArea[] Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new MonitorArea[Math.Max(count, 0)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        return monitors;
    }

    /// <summary>Places the (still hidden) window at the remembered place or its first-start place, then shows it.</summary>
    public static WindowPlacer Apply(WindowPlace? remembered)
    {
        var monitors = Monitors();
        var place = WindowPlacement.Choose(monitors, Raylib.GetCurrentMonitor(), remembered);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var placer = new WindowPlacer(place with { FullScreen = false });
        if (place.FullScreen)
        {
            placer.ToggleFullScreen();
        }

        return placer;
    }

    /// <summary>Fills the monitor the window is on, or goes back to the window it was.</summary>
    public void ToggleFullScreen()
    {
        if (!FullScreen)
        {
            Track();
        }

        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Call once a frame: remembers the windowed place as the player moves and resizes the window.</summary>
    public void Track()
    {
        if (FullScreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var corner = Raylib.GetWindowPosition();
        int x = (int)corner.X;
        int y = (int)corner.Y;
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (x != windowed.X || y != windowed.Y || width != windowed.Width || height != windowed.Height)
        {
            windowed = new WindowPlace(Raylib.GetCurrentMonitor(), x, y, width, height, false);
        }
    }

    /// <summary>Where to open next time: the last windowed place, and whether the game is full screen now.</summary>
    public WindowPlace Remembered => windowed with { FullScreen = FullScreen };
}
