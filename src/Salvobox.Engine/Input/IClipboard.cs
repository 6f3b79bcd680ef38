namespace Salvobox.Engine.Input;

/// <summary>The system's clipboard, for text: the host gives the window's, tests a fake.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
