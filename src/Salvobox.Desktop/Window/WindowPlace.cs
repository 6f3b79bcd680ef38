namespace Salvobox.Desktop.Window;

/// <summary>
/// Where the game's window is: the monitor it is on, its top-left corner on the desktop and its size while
/// windowed, and whether it fills the monitor.
/// </summary>
public sealed record WindowPlace(int Monitor, int X, int Y, int Width, int Height, bool FullScreen);
