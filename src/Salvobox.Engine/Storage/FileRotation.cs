namespace Salvobox.Engine.Storage;

/// <summary>
/// Files that only grow (the log, the analytics events) are kept to a size: past <see cref="Limit"/> the file
/// becomes "&lt;name&gt;.1", replacing the older one, and a new file is started. At most twice the limit is kept.
/// </summary>
public static class FileRotation
{
    public const long Limit = 1024 * 1024;

    /// <summary>The older file's name.</summary>
    public static string OlderName(string path) => path + ".1";

    /// <summary>Whether a file of <paramref name="length"/> bytes must be rotated before <paramref name="adding"/> more.</summary>
    public static bool IsFull(long length, long adding, long limit = Limit) => length > 0 && length + adding > limit;

    /// <summary>Moves the file to its older name; I/O failures are thrown.</summary>
    public static void Rotate(string path) => File.Move(path, OlderName(path), overwrite: true);
}
