using System.Globalization;

namespace Salvobox.Engine.Storage;

/// <summary>What is at a path is not a regular file of a sensible size; the message says which, in plain words.</summary>
public sealed class UnusableFileException(string message) : IOException(message);

/// <summary>
/// Reads a whole file only when it is a regular file of a sensible size, so that a pipe, a device or a link
/// to one (say "/dev/zero") in place of a data file can neither hang the game nor fill its memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>Far more than any file the game reads needs.</summary>
    public const long DefaultLimit = 16 * 1024 * 1024;

    /// <summary>
    /// The file's bytes. A missing file throws <see cref="FileNotFoundException"/>; anything that is not a
    /// regular file with something in it and of at most <paramref name="limit"/> bytes throws
    /// <see cref="UnusableFileException"/> saying why in plain words; the usual read failures throw as usual.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long limit = DefaultLimit)
    {
        var info = RegularFile(path, limit);
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new MemoryStream((int)Math.Min(info.Length, limit));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                throw new UnusableFileException(TooLarge(limit));
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>The file as text (UTF-8 unless it starts with another byte-order mark), with the same checks.</summary>
    public static string ReadAllText(string path, long limit = DefaultLimit)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, limit)), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Whether something other than nothing is at the path: a file, a folder, a link or a device.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static FileInfo RegularFile(string path, long limit)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            // Judge what the link leads to, not the link.
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo file || !file.Exists)
            {
                throw target is DirectoryInfo { Exists: true }
                    ? new UnusableFileException("it is a folder, not a file")
                    : new FileNotFoundException("it is a link to nothing", path);
            }

            info = file;
        }

        if (Directory.Exists(info.FullName))
        {
            throw new UnusableFileException("it is a folder, not a file");
        }

        if (!info.Exists)
        {
            throw new FileNotFoundException("there is no such file", path);
        }

        // Pipes and devices report no length, which a regular file with something in it always has.
        if (info.Length == 0)
        {
            throw new UnusableFileException("it is empty or not a regular file");
        }

        if (info.Length > limit)
        {
            throw new UnusableFileException($"it holds {Size(info.Length)}, more than the {Size(limit)} such a file may hold");
        }

        return info;
    }

    private static string TooLarge(long limit) => $"it holds more than the {Size(limit)} such a file may hold";

    /// <summary>A size as a person says it: "256 KB", "16 MB", "1.5 MB", "12 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB"),
    };
}
