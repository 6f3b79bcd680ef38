using Raylib_cs;
using Salvobox.Engine.Input;

namespace Salvobox.Desktop;

/// <summary>The window system's clipboard, through raylib; only called on the game loop, while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    /// <summary>
    /// Whether the game has put text on the clipboard. On X the text stays the window's to hand out until it
    /// closes, when the window layer passes it to the desktop's clipboard keeper so it outlives the game.
    /// </summary>
    public bool Written { get; private set; }

    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text)
    {
        Raylib.SetClipboardText(text);
        Written = true;
    }
}
