using System.Text.Json;

namespace Salvobox.Engine.Storage;

/// <summary>
/// The game's own small JSON files (the player data, the window's place): indented, with "\n" line ends and
/// a final newline, so they read well and diff cleanly, and replaced in one step by <see cref="AtomicFile"/>.
/// </summary>
public static class JsonFile
{
    /// <summary>Writes the file; I/O failures are thrown as by <see cref="AtomicFile.Write"/>.</summary>
    /// <param name="write">Writes the one top-level value.</param>
    /// <param name="beforeReplace">Runs after the temporary file is flushed and before the rename (tests).</param>
    public static void Write(string path, Action<Utf8JsonWriter> write, Action? beforeReplace = null) =>
        AtomicFile.Write(path, stream => stream.Write(Bytes(write)), beforeReplace);

    /// <summary>The file's contents, as <see cref="Write"/> would write them (for a <see cref="SaveWriter"/>).</summary>
    public static byte[] Bytes(Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var buffer = new MemoryStream();
        WriteTo(buffer, write);
        return buffer.ToArray();
    }

    /// <summary>Writes the file's contents to a stream, as <see cref="Write"/> would write them.</summary>
    public static void WriteTo(Stream stream, Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            write(writer);
        }

        stream.Write("\n"u8);
    }
}
