namespace Salvobox.Desktop.Window;

/// <summary>A connected monitor as the window system reports it: its corner on the desktop and its size.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
