namespace Salvobox.Engine.Storage;

/// <summary>
/// Replaces a file in one step: the new contents go to "&lt;name&gt;.tmp" beside it, are flushed to the disk
/// and renamed over the old file, so a crash at any moment leaves the old or the new file whole.
/// </summary>
public static class AtomicFile
{
    /// <param name="beforeReplace">Runs between the flush and the rename (tests use it to stop there).</param>
    /// <exception cref="IOException">The file could not be written or replaced.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string tempPath = path + ".tmp";
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }

        beforeReplace?.Invoke();
        File.Move(tempPath, path, overwrite: true);
    }
}
