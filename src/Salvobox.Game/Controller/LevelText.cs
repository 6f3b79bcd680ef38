namespace Salvobox.Game.Controller;

/// <summary>The level text as a whole: one level a line, and which line plays a level.</summary>
public static class LevelText
{
    public static int LineCount(string text) => Lines(text).Length;

    /// <summary>The 1-based line that plays a level, and its text.</summary>
    public static (int Number, string Text) LineFor(string text, int level)
    {
        var lines = Lines(text);
        int number = LevelLine.LineNumberFor(level, lines.Length);
        return (number, lines[number - 1]);
    }

    /// <summary>The levels: one a line, a final line break ending the last level rather than starting an empty one.</summary>
    public static string[] Lines(string text)
    {
        var lines = TextLines.Split(text);
        return lines.Length > 1 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    /// <summary>Reads the line that plays a level, or says in one sentence what is wrong with it.</summary>
    public static bool TryGet(string text, int level, out LevelLine? line, out string? problem) =>
        LevelLine.TryParse(LineFor(text, level).Text, out line, out problem);
}
