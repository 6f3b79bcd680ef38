using System.Text;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Storage;

namespace Salvobox.Desktop.Window;

/// <summary>
/// The OpenGL renderer the last window got, "renderer.txt" beside the player data: one line, its name. The
/// window asks for multisampling when it opens, but learns the renderer only once it is open; remembered,
/// the window opens as the renderer wants from the start, instead of opening again on a graphics card.
/// </summary>
public static class RendererFile
{
    public const string FileName = "renderer.txt";

    /// <summary>A renderer's name is a line of a few dozen letters.</summary>
    private const long FileLimit = 4 * 1024;

    /// <summary>The remembered renderer, or null when there is none or the file cannot be read.</summary>
    public static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            string name = BoundedFile.ReadAllText(path, FileLimit).Trim();
            return name.Length > 0 && !name.Contains('\n') ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores the renderer's name; a failure is logged in one line and not thrown.</summary>
    public static void Write(string path, string renderer, DebugLog? log = null)
    {
        try
        {
            byte[] line = Encoding.UTF8.GetBytes(renderer.ReplaceLineEndings(" ").Trim() + "\n");
            AtomicFile.Write(path, stream => stream.Write(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"The renderer's name could not be saved to {path} ({DebugLog.OneLine(e.Message)}).");
        }
    }

    /// <summary>
    /// The renderer remembered in the data folder a command line names (or the default one), if any: read before
    /// the command line is, so it takes the last --data-dir given and nothing else of it.
    /// </summary>
    public static string? RememberedFor(string[] args)
    {
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length)
            {
                dataDir = args[i + 1];
            }
            else if (args[i].StartsWith("--data-dir", StringComparison.Ordinal) && args[i].Length > 10 && args[i][10] is '=' or ':')
            {
                dataDir = args[i][11..];
            }
        }

        try
        {
            return Read(Path.Combine(DataFolder.Find(dataDir), FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
