using System.Security;
using System.Text;
using Salvobox.Engine.Storage;

namespace Salvobox.Engine.Logging;

/// <summary>
/// The game's debug log: plain lines written to a console writer (flushed at once), appended to a
/// log file, and kept in memory for tests. Writing never throws for want of a console or a file:
/// the log carries on with whatever outputs still work.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>How many lines <see cref="Lines"/> keeps; older lines are dropped first.</summary>
    public const int MaxLines = 10000;

    private readonly object gate = new();
    private readonly string[] ring = new string[MaxLines];
    private int start;
    private int count;
    private TextWriter? console;
    private StreamWriter? file;
    private readonly string? logFilePath;
    private long fileLength;

    /// <summary>
    /// Creates a log writing to <paramref name="console"/> (if given) and appending to the file at
    /// <paramref name="logFilePath"/> (if given). If the file cannot be opened, the log works on the
    /// console alone and writes one line saying so.
    /// </summary>
    public DebugLog(TextWriter? console, string? logFilePath)
    {
        this.console = console;
        if (string.IsNullOrEmpty(logFilePath))
        {
            return;
        }

        this.logFilePath = Path.GetFullPath(logFilePath);
        try
        {
            string? folder = Path.GetDirectoryName(this.logFilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            OpenFile();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            file = null;
            FileProblem = $"The log file {logFilePath} could not be opened ({OneLine(e.Message)}); logging to the console only.";
            Write(FileProblem);
        }
    }

    /// <summary>Why the log file could not be opened (one line), or null.</summary>
    public string? FileProblem { get; }

    /// <summary>How large the log file may grow before it is rotated (tests set it lower).</summary>
    internal long RotationLimit { get; set; } = FileRotation.Limit;

    /// <summary>A log that writes nowhere but <see cref="Lines"/>.</summary>
    public static DebugLog Silent() => new(console: null, logFilePath: null);

    /// <summary>
    /// The lines written by this log, oldest first (at most <see cref="MaxLines"/>).
    /// Each read returns a copy taken at that moment.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var copy = new string[count];
                for (int i = 0; i < count; i++)
                {
                    copy[i] = ring[(start + i) % MaxLines];
                }

                return copy;
            }
        }
    }

    /// <summary>Writes one line to every output of the log.</summary>
    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (gate)
        {
            Remember(line);

            if (console is not null)
            {
                try
                {
                    console.WriteLine(line);
                    console.Flush();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // Nowhere left to report a broken console; the file and Lines still get the lines.
                    console = null;
                }
            }

            if (file is not null)
            {
                try
                {
                    long adding = Utf8.GetByteCount(line) + Utf8.GetByteCount(file.NewLine);
                    if (FileRotation.IsFull(fileLength, adding, RotationLimit))
                    {
                        // The file keeps to its size: the older lines go to "log.txt.1".
                        CloseFile();
                        FileRotation.Rotate(logFilePath!);
                        OpenFile();
                    }

                    file!.WriteLine(line);
                    fileLength += adding;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    CloseFile();
                    string notice = $"Writing to the log file {logFilePath} failed ({OneLine(e.Message)}); logging to the console only.";
                    Remember(notice);
                    WriteConsoleQuietly(notice);
                }
            }
        }
    }

    /// <summary>
    /// A form of <paramref name="secret"/> that is safe to log: at most its first four characters, never more
    /// than a quarter of it, and its length, e.g. "abcd…(86 chars)"; "****" when a quarter is less than one
    /// character. Control characters in the part shown are escaped, so the line stays one line.
    /// </summary>
    public static string Redact(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        int shown = Math.Min(4, secret.Length / 4);
        if (shown > 0 && char.IsHighSurrogate(secret[shown - 1]))
        {
            // Do not cut a surrogate pair in half: show one character less.
            shown--;
        }

        return shown == 0 ? "****" : $"{Printable(secret[..shown])}…({secret.Length} chars)";
    }

    /// <summary>Closes the log file. The console and <see cref="Lines"/> keep working.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    private void Remember(string line)
    {
        if (count < MaxLines)
        {
            ring[(start + count) % MaxLines] = line;
            count++;
        }
        else
        {
            ring[start] = line;
            start = (start + 1) % MaxLines;
        }
    }

    private void WriteConsoleQuietly(string line)
    {
        if (console is null)
        {
            return;
        }

        try
        {
            console.WriteLine(line);
            console.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            console = null;
        }
    }

    /// <summary>Opens the log file to append to it; only a regular file, and never waiting on a pipe.</summary>
    private void OpenFile()
    {
        var stream = RegularFile.OpenForAppend(logFilePath!);
        fileLength = stream.Length;
        file = new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private void CloseFile()
    {
        StreamWriter? closing = file;
        file = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The file is being given up on; a failing close changes nothing.
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

    /// <summary>Collapses a message onto one line so that every log entry stays a single line.</summary>
    public static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Text from outside (a key, a name in a file) as it may appear inside a log line: every control or
    /// line-separating character is written as an escape such as "\u000A", so it can neither split the line
    /// nor drive a terminal.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(IsUnprintable))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (IsUnprintable(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static bool IsUnprintable(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029';
}
