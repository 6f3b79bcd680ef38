/*
 * Checks DebugLog: lines go to a console writer, a file and the in-memory Lines list, and secrets
 * are shortened by Redact before they are shown. Either output may be missing, and a file that
 * cannot be opened leaves the log running without it. Tests that touch the disk work in a
 * temporary folder made by the constructor and deleted by Dispose.
 */
using System.Text;
using Salvobox.Engine.Logging;

namespace Salvobox.Tests.Engine.Storage;

public sealed class DebugLogTests : IDisposable
{
    private readonly string folder;

    public DebugLogTests()
    {
        folder = Path.Combine(Path.GetTempPath(), "salvobox-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Write_ConsoleAndFile_EachLineFlushedAtOnce()
    {
        string path = Path.Combine(folder, "log.txt");
        var console = new FlushRecordingWriter();
        using var log = new DebugLog(console, path);

        log.Write("DisplayMenu");
        // Read between the two writes, while the log is still open, so the first line can only be
        // here if it was flushed at once.
        string fileAfterFirst = ReadShared(path);
        log.Write("MOVINGSTACK 3");

        // Two entries mean exactly one flush per line; each entry holds the whole text so far.
        Assert.Equal(["DisplayMenu" + Environment.NewLine, "DisplayMenu" + Environment.NewLine + "MOVINGSTACK 3" + Environment.NewLine], console.TextAtEachFlush);
        Assert.Equal("DisplayMenu" + Environment.NewLine, fileAfterFirst);
        Assert.Equal("DisplayMenu" + Environment.NewLine + "MOVINGSTACK 3" + Environment.NewLine, ReadShared(path));
        Assert.Equal(["DisplayMenu", "MOVINGSTACK 3"], log.Lines);
    }

    [Fact]
    public void Write_SecondRun_AppendsToLogFile()
    {
        string path = Path.Combine(folder, "log.txt");
        using (var first = new DebugLog(null, path))
        {
            first.Write("run 1");
        }

        using (var second = new DebugLog(null, path))
        {
            second.Write("run 2");
            // Lines holds only what this instance wrote, although the file also holds the earlier
            // run.
            Assert.Equal(["run 2"], second.Lines);
        }

        Assert.Equal(["run 1", "run 2"], File.ReadAllLines(path));
        // A byte order mark would come from the first run, at the very start of the file, so that
        // is where it is looked for.
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("parent is a file")]
    public void Ctor_FileCannotBeOpened_SaysSoOnceAndKeepsConsole(string fault)
    {
        string path;
        if (fault == "folder")
        {
            // A folder cannot be opened as a file, and in the other case the path runs through a
            // file as if it were a folder.
            path = folder;
        }
        else
        {
            string blocker = Path.Combine(folder, "blocker");
            File.WriteAllText(blocker, "x");
            path = Path.Combine(blocker, "log.txt");
        }

        var console = new StringWriter();
        using var log = new DebugLog(console, path);
        log.Write("after");

        // One line for the failure and one for the write: the failure is reported once, through
        // the same log, and names the path.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(path, log.Lines[0]);
        Assert.Contains("console only", log.Lines[0]);
        Assert.Equal("after", log.Lines[1]);
        Assert.Equal([log.Lines[0], "after"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Lines_MoreThanCap_DropsOldestFirst()
    {
        var log = DebugLog.Silent();
        int total = DebugLog.MaxLines + 5;
        for (int i = 0; i < total; i++)
        {
            log.Write("line " + i);
        }

        IReadOnlyList<string> lines = log.Lines;

        Assert.Equal(DebugLog.MaxLines, lines.Count);
        Assert.Equal("line 5", lines[0]);
        Assert.Equal("line " + (total - 1), lines[^1]);
    }

    /// <summary>
    /// The part shown is the smaller of 4 and length / 4, rounded down: 15 characters show 3, 24
    /// show 4. Below 4 characters nothing is shown, not even the length. Line breaks inside the
    /// part are escaped, and an emoji that the cut would split is left out: "x🎯yz0123" counts 9,
    /// allows 2, but shows only "x".
    /// </summary>
    [Theory]
    [InlineData("", "****")]
    [InlineData("abc", "****")]
    [InlineData("abcd", "a…(4 chars)")]
    [InlineData("12345678", "12…(8 chars)")]
    [InlineData("123456789", "12…(9 chars)")]
    [InlineData("123456789abcdef", "123…(15 chars)")]
    [InlineData("sdk-key-0123456789abcdef", "sdk-…(24 chars)")]
    [InlineData("a\nb\rc\u0085d-0123", "a\\u000Ab…(12 chars)")]
    [InlineData("\u2028xyz", "\\u2028…(4 chars)")]
    [InlineData("x🎯yz0123", "x…(9 chars)")]
    public void Redact_Secret_ShowsAtMostAQuarterUpToFourCharactersAndTheLength(string secret, string expected)
    {
        Assert.Equal(expected, DebugLog.Redact(secret));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(32)]
    [InlineData(86)]
    public void Redact_LongSecret_NeverContainsSecretOrItsTail(int length)
    {
        // Neighbouring letters are 7 apart in the alphabet, which no pair in the word "chars" is,
        // so the fixed ending cannot match a piece of the secret by accident.
        string secret = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i * 7 % 26))));

        string shown = DebugLog.Redact(secret);
        int prefix = Math.Min(4, length / 4);

        Assert.DoesNotContain(secret, shown);
        // The two characters just after the prefix would be the first to leak if the cut came too
        // late.
        Assert.DoesNotContain(secret[prefix..(prefix + 2)], shown);
        Assert.StartsWith(secret[..prefix], shown);
        Assert.Equal(prefix + $"…({length} chars)".Length, shown.Length);
        Assert.EndsWith($"({length} chars)", shown);
    }

    private static string ReadShared(string path)
    {
        // The log may still hold the file open for writing, so this reader must allow shared
        // writing; on Windows the open would fail otherwise.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed class FlushRecordingWriter : StringWriter
    {
        public List<string> TextAtEachFlush { get; } = [];

        /// <summary>
        /// Records the whole text at each flush, so a test sees both how often the log flushes and
        /// what had been written by then.
        /// </summary>
        public override void Flush()
        {
            base.Flush();
            TextAtEachFlush.Add(ToString());
        }
    }
}
