using System.Globalization;
using System.Runtime.InteropServices;

namespace Salvobox.Engine.Storage;

/// <summary>
/// Replaces a file in one step: the new contents go to a temporary file of this writer's own beside it
/// ("&lt;name&gt;.&lt;process&gt;.&lt;random&gt;.tmp", so two writers never share one), are flushed to the disk
/// and renamed over the old file, and then the folder itself is flushed, so that a crash or a power cut at any
/// moment leaves the old or the new file whole, never a torn one, and never brings back an older one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the file; I/O failures are thrown (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).</summary>
    /// <param name="beforeReplace">Runs after the temporary file is flushed and before the rename (tests).</param>
    public static void Write(string path, Action<Stream> write, Action? beforeReplace = null)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = TemporaryName(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke();
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder in the way: the half-written copy is of no use to anyone.
            TryDelete(temp);
            throw;
        }

        if (!string.IsNullOrEmpty(folder))
        {
            FlushFolder(folder);
        }
    }

    /// <summary>The ending of every temporary file; one left behind by a killed writer is never read.</summary>
    public const string TemporaryEnding = ".tmp";

    /// <summary>A name beside <paramref name="path"/> that no other writer, in this process or another, uses.</summary>
    public static string TemporaryName(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporaryEnding}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the folder's next owner to clear.
        }
    }

    /// <summary>Makes a rename in the folder durable. Windows keeps its own journal of names and has nothing to flush here.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int fd = Open(folder, 0);
        if (fd < 0)
        {
            throw new IOException($"the folder {folder} cannot be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"the folder {folder} cannot be flushed (error {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
