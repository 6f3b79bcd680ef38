namespace Salvobox.Desktop.Window;

/// <summary>
/// Where the window opens: at the remembered place while that is still on a connected monitor, otherwise
/// the largest portrait (9:16) window that fits in 90% of the monitor's height, centred on it.
/// </summary>
public static class WindowPlacement
{
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;

    /// <summary>The smallest window: half the portrait reference size (a smaller monitor still wins).</summary>
    public const int MinWidth = PortraitWidth / 2;
    public const int MinHeight = PortraitHeight / 2;

    /// <summary>Share of the monitor's height a first window takes, leaving room for a title bar and a task bar.</summary>
    public const float ShareOfHeight = 0.9f;

    /// <summary>How far below the window's top edge its title bar can be grabbed; that point must be on a monitor.</summary>
    public const int TitleBarDepth = 16;

    /// <summary>The size of a first window on this monitor: 9:16, within 90% of its height and its width.</summary>
    public static (int Width, int Height) FirstSize(MonitorArea monitor)
    {
        int height = Math.Max((int)(monitor.Height * ShareOfHeight), MinHeight);
        int width = Math.Clamp(height * PortraitWidth / PortraitHeight, MinWidth, Math.Max(monitor.Width, MinWidth));
        height = width * PortraitHeight / PortraitWidth;
        if (height > monitor.Height)
        {
            // A monitor smaller than the smallest window: take what there is.
            height = monitor.Height;
            width = Math.Min(width, height * PortraitWidth / PortraitHeight);
        }

        return (Math.Min(width, monitor.Width), height);
    }

    /// <summary>A first window on the given monitor, centred on it.</summary>
    public static WindowPlace FirstPlace(IReadOnlyList<MonitorArea> monitors, int monitor)
    {
        var m = monitors[monitor];
        var (width, height) = FirstSize(m);
        return new WindowPlace(monitor, m.X + (m.Width - width) / 2, m.Y + (m.Height - height) / 2, width, height, false);
    }

    /// <summary>
    /// The place to open the window at. A remembered place is kept while its title bar lies on a connected
    /// monitor (the one it was on, or another that now holds that point), with its size brought within that
    /// monitor; otherwise the window opens as at first start on <paramref name="primary"/>.
    /// </summary>
    public static WindowPlace Choose(IReadOnlyList<MonitorArea> monitors, int primary, WindowPlace? remembered)
    {
        if (monitors.Count == 0)
        {
            return new WindowPlace(0, 0, 0, PortraitWidth, PortraitHeight, remembered?.FullScreen ?? false);
        }

        primary = Math.Clamp(primary, 0, monitors.Count - 1);
        if (remembered is null || remembered.Width <= 0 || remembered.Height <= 0)
        {
            return FirstPlace(monitors, primary);
        }

        int grabX = remembered.X + remembered.Width / 2;
        int grabY = remembered.Y + TitleBarDepth;
        int on = -1;
        if (remembered.Monitor >= 0 && remembered.Monitor < monitors.Count && monitors[remembered.Monitor].Contains(grabX, grabY))
        {
            on = remembered.Monitor;
        }
        else
        {
            for (int i = 0; i < monitors.Count && on < 0; i++)
            {
                if (monitors[i].Contains(grabX, grabY))
                {
                    on = i;
                }
            }
        }

        if (on < 0)
        {
            return FirstPlace(monitors, primary);
        }

        var m = monitors[on];
        int width = Math.Min(Math.Max(remembered.Width, Math.Min(MinWidth, m.Width)), m.Width);
        int height = Math.Min(Math.Max(remembered.Height, Math.Min(MinHeight, m.Height)), m.Height);
        return new WindowPlace(on, remembered.X, remembered.Y, width, height, remembered.FullScreen);
    }
}
