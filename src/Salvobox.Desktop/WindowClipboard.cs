using Raylib_cs;
using Salvobox.Engine.Input;

namespace Salvobox.Desktop;

/// <summary>The window system's clipboard, through raylib; only called on the game loop, while the window is open.</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
