namespace Salvobox.Engine.Storage;

/// <summary>Another running game owns the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"Salvobox is already running with this data folder ({folder}).")
{
    public string Folder { get; } = folder;
}

/// <summary>
/// One running game owns a data folder: it holds an exclusive lock of the operating system on
/// "salvobox.lock" in the folder for the whole run. The system lets go of it when the process ends in any way,
/// a crash or a kill included, so a lock is never left behind. A second game finds it held and writes nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "salvobox.lock";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The folder owned.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder (which must exist). Throws <see cref="DataFolderInUseException"/> when another game holds
    /// it, and the usual I/O exceptions when the lock file cannot be opened. Once the folder is owned, the
    /// temporary files of saves that a killed game left behind are cleared.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FileName);

        // A pipe in the lock file's place must not hold the game on the open.
        RegularFile.EnsureWritable(path);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(full);
        }

        var owned = new DataFolderLock(full, stream);
        owned.ClearLeftovers();
        return owned;
    }

    /// <summary>
    /// Whether another game owns the folder now; asks without creating or changing anything, so a host can say
    /// so before it does anything else (opening a window, say).
    /// </summary>
    public static bool IsOwnedElsewhere(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            // A pipe in its place must not hold the host on the open.
            RegularFile.EnsureWritable(path);
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose() => stream.Dispose();

    private void ClearLeftovers()
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(Folder, "*" + AtomicFile.TemporaryEnding))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only clutter: a leftover is never read, and the next owner tries again.
        }
    }

    // A sharing violation (Windows' code, which .NET also gives for a lock held on Unix).
    private static bool IsHeldElsewhere(IOException e) =>
        (e.HResult & 0xFFFF) == 32 || e.GetType() == typeof(IOException) && e.Message.Contains("being used by another process", StringComparison.Ordinal);
}
