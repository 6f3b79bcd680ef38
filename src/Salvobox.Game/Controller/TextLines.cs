namespace Salvobox.Game.Controller;

/// <summary>Splits the level and theme texts into entries: at a line feed, a carriage return, or both together.</summary>
public static class TextLines
{
    public static string[] Split(string text) => text.Split(new[] { "\r\n", "\r", "\n" }, StringSplitOptions.None);
}
