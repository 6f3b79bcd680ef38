using System.Globalization;
using System.Text;
using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Editor;

/// <summary>
/// The player's own levels, "my-levels.txt" in the data folder: the shipped format, one level a line, so
/// `--levels` plays the file as it is. It is read line by line: a line that is not a level is reported in one
/// message and the file as it was is kept aside, the good lines kept. Every save replaces the file
/// atomically through the game's save writer, so the frame never waits for the disk.
/// </summary>
public sealed class MyLevels
{
    public const string FileName = "my-levels.txt";

    private readonly List<string> lines = new();
    private readonly string? path;
    private readonly SaveWriter? writer;
    private volatile string? saveProblem;

    private MyLevels(string? path, SaveWriter? writer)
    {
        this.path = path;
        this.writer = writer;
    }

    /// <summary>The levels, in the file's order.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>What went wrong when the file was read, or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>The first failure of a save, in one line, or null.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>A list kept in memory only: a run without a data folder.</summary>
    public static MyLevels InMemory() => new(null, null);

    /// <summary>Reads the file in the data folder; a missing file is an empty list.</summary>
    public static MyLevels Open(string dataDir, SaveWriter writer, DateTime now)
    {
        var levels = new MyLevels(Path.Combine(dataDir, FileName), writer);
        levels.Read(now);
        return levels;
    }

    /// <summary>Keeps a level in place <paramref name="slot"/> (the end of the list adds one) and saves; returns its place.</summary>
    public int Save(int slot, string line)
    {
        if (slot < 0 || slot >= lines.Count)
        {
            lines.Add(line);
            slot = lines.Count - 1;
        }
        else
        {
            lines[slot] = line;
        }

        Write();
        return slot;
    }

    private void Read(DateTime now)
    {
        string text;
        try
        {
            if (!BoundedFile.Exists(path!))
            {
                return;
            }

            text = BoundedFile.ReadAllText(path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LoadProblem = $"{FileName} cannot be read: {ex.Message}";
            return;
        }

        int bad = 0;
        string? first = null;
        var all = LevelText.Lines(text);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Length == 0 && i == all.Length - 1)
            {
                continue;
            }

            if (LevelLine.TryParse(all[i], out _, out var problem))
            {
                lines.Add(all[i]);
            }
            else
            {
                bad++;
                first ??= string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: {problem}");
            }
        }

        if (bad == 0)
        {
            return;
        }

        string kept;
        try
        {
            kept = Path.GetFileName(IntegerMapFile.MoveAside(path!, now));
            Write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LoadProblem = $"{FileName}: {bad} line{(bad == 1 ? "" : "s")} could not be read ({first}), and the file could not be kept aside: {ex.Message}";
            return;
        }

        LoadProblem = $"{FileName}: {bad} line{(bad == 1 ? " is" : "s are")} not a level ({first}); the file as it was is kept as {kept}, the other {lines.Count} kept.";
    }

    private void Write()
    {
        if (path == null || writer == null)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var line in lines)
        {
            text.Append(line).Append('\n');
        }

        writer.Save(path, Encoding.UTF8.GetBytes(text.ToString()), ex => saveProblem ??= $"{FileName} cannot be written: {ex.Message}");
    }
}
