using System.Text.Json;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Storage;

namespace Salvobox.Desktop.Window;

/// <summary>
/// The remembered window, "window.json" beside the player data: a small JSON object of the monitor, the
/// windowed corner and size, and the full-screen state. It is replaced in one step like the player file;
/// a file that cannot be read is only ignored, since the window then opens as at first start.
/// </summary>
public static class WindowFile
{
    public const string FileName = "window.json";

    /// <summary>A window's place takes a hundred bytes or so.</summary>
    private const long FileLimit = 64 * 1024;

    /// <summary>The place stored in <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static WindowPlace? Read(string path, DebugLog? log = null)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(IntegerMapFile.WithoutByteOrderMark(BoundedFile.ReadAllBytes(path, FileLimit)).ToArray());
            var root = document.RootElement;
            var place = new WindowPlace(
                root.GetProperty("monitor").GetInt32(),
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.GetProperty("fullScreen").GetBoolean());
            return place;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
            or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log?.Write($"The remembered window in {path} cannot be read ({DebugLog.OneLine(e.Message)}); the window opens at its first-start place.");
            return null;
        }
    }

    /// <summary>Stores the place; a failure is logged in one line and not thrown.</summary>
    public static void Write(string path, WindowPlace place, DebugLog? log = null)
    {
        try
        {
            JsonFile.Write(path, writer =>
            {
                writer.WriteStartObject();
                writer.WriteNumber("monitor", place.Monitor);
                writer.WriteNumber("x", place.X);
                writer.WriteNumber("y", place.Y);
                writer.WriteNumber("width", place.Width);
                writer.WriteNumber("height", place.Height);
                writer.WriteBoolean("fullScreen", place.FullScreen);
                writer.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"The window's place could not be saved to {path} ({DebugLog.OneLine(e.Message)}).");
        }
    }
}
