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
}
