/*
 * Checks PreferenceStore, which keeps named integers in memory and writes them to a JSON file on
 * Save. The tests open a store, set values, save, and open the same path again to see what
 * survived. They also cover crashes in the middle of a save, damaged or unreadable files, and
 * failing saves, where the log and the player's Notice must say what happened. Each case works in
 * its own temporary folder.
 */
using System.Text;
using System.Text.Json;
using Salvobox.Engine.Logging;
using Salvobox.Engine.Storage;

namespace Salvobox.Tests.Engine.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder;
    private readonly string path;

    public PreferenceStoreTests()
    {
        folder = Path.Combine(Path.GetTempPath(), "salvobox-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "prefs.json");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Open_AfterSave_ReadsBackEveryValue()
    {
        // These are the values and keys most likely to be lost on the way through JSON: both ends
        // of the int range, quotes, a backslash, a line break, accents and an emoji, and a key
        // that looks like a path.
        var written = new Dictionary<string, int>
        {
            ["level"] = 20,
            ["gem"] = 200,
            ["zero"] = 0,
            ["lowest"] = int.MinValue,
            ["highest"] = int.MaxValue,
            [""] = -7,
            ["with space and \"quotes\""] = 3,
            ["../not/a/path\\"] = 4,
            ["line\nbreak"] = 5,
            ["théme ✓ 🎯"] = 6,
        };
        var log = DebugLog.Silent();
        var first = PreferenceStore.Open(path, log);
        foreach (var (key, value) in written)
        {
            first.SetInt(key, value);
        }

        first.Save();
        var second = PreferenceStore.Open(path, log);

        // Both sides are sorted the same way, so the check does not depend on the order in which
        // Values lists its keys.
        Assert.Equal(written.OrderBy(p => p.Key, StringComparer.Ordinal), second.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.All(written, p => Assert.Equal(p.Value, second.GetInt(p.Key)));
        Assert.Empty(log.Lines);
        // The save must leave nothing beside the file, neither a temporary file nor a copy set
        // aside.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Open_WithoutSave_DoesNotKeepWrites()
    {
        var first = PreferenceStore.Open(path, DebugLog.Silent());
        first.SetInt("level", 5);

        var second = PreferenceStore.Open(path, DebugLog.Silent());

        Assert.False(second.HasKey("level"));
        // SetInt changes memory only, and opening a missing file does not create it.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void GetInt_KeyNeverWritten_ReadsZero()
    {
        var store = PreferenceStore.Open(path, DebugLog.Silent());
        store.SetInt("gem", 200);
        store.SetInt("written_zero", 0);
        store.Save();
        var reopened = PreferenceStore.Open(path, DebugLog.Silent());

        // GetInt gives 0 both for a missing key and for a stored zero; only HasKey tells them
        // apart.
        Assert.Equal(0, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("level"));
        Assert.Equal(0, reopened.GetInt("written_zero"));
        Assert.True(reopened.HasKey("written_zero"));
        Assert.Equal(0, PreferenceStore.InMemory().GetInt("level"));
    }

    [Fact]
    public void Save_WritesSortedIndentedUtf8Json()
    {
        var store = PreferenceStore.Open(path, DebugLog.Silent());
        // The keys are set out of order on purpose, so the sorted file below cannot come from the
        // order of the calls.
        store.SetInt("level", 20);
        store.SetInt("gem", 200);
        store.SetInt("angle", -1);

        store.Save();

        byte[] bytes = File.ReadAllBytes(path);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte order mark");
        // The exact text fixes "\n" as the line ending on all platforms, with one at the end of
        // the file.
        Assert.Equal("{\n  \"angle\": -1,\n  \"gem\": 200,\n  \"level\": 20\n}\n", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Save_Twice_LatestValuesWinAndNoTempFileRemains()
    {
        var store = PreferenceStore.Open(path, DebugLog.Silent());
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.SetInt("gem", 9);
        store.Save();

        var reopened = PreferenceStore.Open(path, DebugLog.Silent());

        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal(9, reopened.GetInt("gem"));
        // SaveCount belongs to the store that saved, not to the file, so it is read from the first
        // store and not from the reopened one.
        Assert.Equal(2, store.SaveCount);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Save_CrashBeforeRename_OldFileStaysWholeAndIsRead()
    {
        var store = PreferenceStore.Open(path, DebugLog.Silent());
        store.SetInt("level", 7);
        store.Save();
        byte[] oldBytes = File.ReadAllBytes(path);
        store.SetInt("level", 8);
        store.SetInt("gem", 50);
        // This hook runs after the temporary file is written and before it takes the real file's
        // place, which is the moment a crash would be most harmful.
        store.BeforeReplace = () => throw new SimulatedCrash();

        // The exception comes out of Save, unlike a disk error, which Save logs and swallows.
        Assert.Throws<SimulatedCrash>(store.Save);

        // At the crash point the old file is untouched and the new one is already complete on disk.
        Assert.Equal(oldBytes, File.ReadAllBytes(path));
        // Single also proves that just one temporary file was left behind.
        using (var temp = JsonDocument.Parse(File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "prefs.json.*.tmp")))))
        {
            Assert.Equal(8, temp.RootElement.GetProperty("level").GetInt32());
            Assert.Equal(50, temp.RootElement.GetProperty("gem").GetInt32());
        }

        var log = DebugLog.Silent();
        var afterRestart = PreferenceStore.Open(path, log);
        // Opening ignores the finished temporary file: level is the saved 7, not 8, and gem was
        // never in the real file.
        Assert.Equal(7, afterRestart.GetInt("level"));
        Assert.False(afterRestart.HasKey("gem"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// What a leftover temporary file holds must not matter. The last case is the tempting one: it
    /// is valid JSON, yet its 99 must not replace the saved level of 3.
    /// </summary>
    public static TheoryData<string, byte[]> TornTempFiles => new()
    {
        { "truncated JSON", "{\n  \"gem\": 500,\n  \"lev"u8.ToArray() },
        { "empty", [] },
        { "zero bytes from an unwritten block", new byte[64] },
        { "complete but never renamed", "{\"level\": 99}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(TornTempFiles))]
    public void Open_LeftoverTempFileBesideGoodFile_ReadsGoodFileAndSaveReplacesTemp(string label, byte[] tempBytes)
    {
        var store = PreferenceStore.Open(path, DebugLog.Silent());
        store.SetInt("level", 3);
        store.SetInt("gem", 40);
        store.Save();
        File.WriteAllBytes(path + ".tmp", tempBytes);
        var log = DebugLog.Silent();

        var reopened = PreferenceStore.Open(path, log);

        Assert.True(reopened.GetInt("level") == 3, label);
        Assert.Equal(40, reopened.GetInt("gem"));
        Assert.Empty(log.Lines);
        // A leftover is no sign of damage, so the good file must not be moved aside.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));

        reopened.SetInt("level", 4);
        reopened.Save();

        // A killed game's leftover is cleared by the folder's next owner.
        using (DataFolderLock.Acquire(folder))
        {
            // Acquiring the folder's lock is what removes leftovers; the check runs while the lock
            // is held.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }

        Assert.Equal(4, PreferenceStore.Open(path, log).GetInt("level"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Open_LeftoverTempFileWithoutFile_StartsEmpty()
    {
        File.WriteAllText(path + ".tmp", "{\"level\": 12");
        var log = DebugLog.Silent();

        var store = PreferenceStore.Open(path, log);

        // With no real file the store starts as on a first run: the leftover is not used, and
        // nothing is logged.
        Assert.Empty(store.Values);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each entry is a label, the file's bytes and a phrase the log line must contain. The only key
    /// is gem, so no good value is left to keep. The range cases sit one step outside int, at
    /// 2147483648 and -2147483649, and the bytes 0xFF and 0xFE never occur in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableFiles => new()
    {
        { "garbage", "level=20 gem=200"u8.ToArray(), "not valid JSON" },
        { "truncated JSON", "{\n  \"gem\": 200,\n  \"level\": 2"u8.ToArray(), "not valid JSON" },
        { "array instead of object", "[1, 2, 3]"u8.ToArray(), "an array" },
        { "2^40 value", "{\"gem\": 1099511627776}"u8.ToArray(), "not a 32-bit integer" },
        { "just above int range", "{\"gem\": 2147483648}"u8.ToArray(), "not a 32-bit integer" },
        { "just below int range", "{\"gem\": -2147483649}"u8.ToArray(), "not a 32-bit integer" },
        { "fraction", "{\"gem\": 1.5}"u8.ToArray(), "not a 32-bit integer" },
        { "string value", "{\"gem\": \"200\"}"u8.ToArray(), "a string" },
        { "null value", "{\"gem\": null}"u8.ToArray(), "null" },
        { "duplicate key", "{\"gem\": 1, \"gem\": 2}"u8.ToArray(), "more than once" },
        { "empty file", [], "empty" },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'], "UTF-8" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Open_UnreadableFile_MovedAsideLoggedOnceAndStartsEmpty(string label, byte[] contents, string reason)
    {
        File.WriteAllBytes(path, contents);
        var log = DebugLog.Silent();

        var store = PreferenceStore.Open(path, log);

        Assert.True(store.Values.Count == 0, label);
        Assert.Equal(0, store.GetInt("gem"));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        // The name ends in eight digits for the date and six for the time, with no counter while
        // that name is free.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        // The damaged file is kept byte for byte, so its contents can still be looked at or
        // rescued.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        string line = Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', line);
        Assert.Contains(path, line);
        Assert.Contains(aside, line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Open_CorruptNameAlreadyTaken_AddsCounterAndKeepsBoth()
    {
        // A fixed clock gives both damaged files the same time stamp, which forces their names to
        // collide.
        var when = new DateTime(2024, 1, 2, 3, 4, 5);
        File.WriteAllText(path, "first bad");
        PreferenceStore.Open(path, DebugLog.Silent(), () => when);
        File.WriteAllText(path, "second bad");
        // The first counter, 2, is taken as well, so the store must go on to 3 and not overwrite
        // this file.
        File.WriteAllText(path + ".corrupt-20240102-030405-2", "someone else's");

        PreferenceStore.Open(path, DebugLog.Silent(), () => when);

        Assert.Equal("first bad", File.ReadAllText(path + ".corrupt-20240102-030405"));
        Assert.Equal("someone else's", File.ReadAllText(path + ".corrupt-20240102-030405-2"));
        Assert.Equal("second bad", File.ReadAllText(path + ".corrupt-20240102-030405-3"));
    }

    [Fact]
    public void Save_AfterCorruptStart_WritesFreshValidFile()
    {
        File.WriteAllText(path, "{\"level\": ");
        var log = DebugLog.Silent();
        var store = PreferenceStore.Open(path, log);

        store.SetInt("level", 1);
        store.Save();

        using (var document = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        }

        var reopened = PreferenceStore.Open(path, log);
        Assert.Equal(new Dictionary<string, int> { ["level"] = 1 }, reopened.Values);
        // Still one line after two opens: the first reported the damage, and the second found a
        // good file.
        Assert.Single(log.Lines);
        string aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.Equal("{\"level\": ", File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("temp name past the system's limit")]
    [InlineData("parent is a file")]
    public void Save_IoError_LogsOneLineAndKeepsValues(string fault)
    {
        // This local hides the field of the same name, so each fault can choose its own path.
        string path = this.path;
        byte[]? existing = null;
        if (fault == "temp name past the system's limit")
        {
            // The file's own name fits; the writer's temporary name beside it is too long to create.
            path = Path.Combine(folder, new string('p', 230) + ".json");
            File.WriteAllText(path, "{\"level\": 3}");
            existing = File.ReadAllBytes(path);
        }
        else
        {
            string blocker = Path.Combine(folder, "blocker");
            File.WriteAllText(blocker, "not a folder");
            path = Path.Combine(blocker, "prefs.json");
        }

        var log = DebugLog.Silent();
        var store = PreferenceStore.Open(path, log);
        store.SetInt("level", 4);

        store.Save();

        // A failed save still counts, so SaveCount tells how often saving was tried, not how often
        // it worked.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(4, store.GetInt("level"));
        string line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.DoesNotContain('\n', line);
        // Only the long-name case has a file to protect; a failed save must leave its old bytes in
        // place.
        if (existing is not null)
        {
            Assert.Equal(existing, File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void InMemory_Save_OnlyCountsAndKeepsValues()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("gem", 12);

        store.Save();
        store.Save();

        // A store in memory has no path, and its Save raises the count without touching the disk.
        Assert.Null(store.FilePath);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(12, store.GetInt("gem"));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("nothing written since", null, 1)]
    [InlineData("the same value written again", 3, 1)]
    [InlineData("a value changed", 4, 2)]
    public void SaveIfChanged_AfterASave_SavesOnlyWhenAValueChanged(string label, int? write, int saves)
    {
        _ = label;
        var store = PreferenceStore.InMemory();
        store.SetInt("level", 3);
        // The first value counts as a change, so this call brings SaveCount to 1 in all three
        // cases.
        store.SaveIfChanged();
        // A null skips the write. Writing 3 over 3 is not a change and leaves the count at 1;
        // writing 4 makes it 2.
        if (write is int value)
        {
            store.SetInt("level", value);
        }

        store.SaveIfChanged();

        Assert.Equal(saves, store.SaveCount);
    }

    [Fact]
    public void Open_RelativePath_FilePathIsAbsolute()
    {
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, path);

        var store = PreferenceStore.Open(relative, DebugLog.Silent());

        // The store keeps a full path, so a later change of the current directory cannot send its
        // saves elsewhere.
        Assert.Equal(path, store.FilePath);
    }

    // The surrogate is passed as a number: the compiler cannot store a lone one in an attribute string.
    [Theory]
    [InlineData("a", 0xD800, "")]
    [InlineData("x", 0xD83C, "y")]
    [InlineData("", 0xDC00, "b")]
    public void SetInt_KeyWithLoneSurrogate_Throws(string before, int surrogate, string after)
    {
        // Half of a surrogate pair has no valid UTF-8 form, so such a key could not be read back
        // from the file as it was set.
        string key = before + (char)surrogate + after;
        var store = PreferenceStore.InMemory();

        Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        // The key is refused before anything is stored.
        Assert.Empty(store.Values);
    }

    /// <summary>
    /// Not derived from IOException, so Save does not take it for a disk error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void Open_SomeBadValues_KeepsTheGoodKeysAndNamesTheDroppedOnesInOneLine()
    {
        // Good and bad entries are mixed so that a bad one cannot hide the good ones after it. 5.0
        // is dropped although its value is whole, 99999999999 is too large for an int, and a key
        // that appears twice loses both its values.
        const string contents = "{\"level\": 12, \"gem\": \"abc\", \"theme3\": 1, \"angle\": 5.0, \"vibe\": true, "
            + "\"score\": 99999999999, \"twice\": 1, \"twice\": 2, \"bad\\nkey\": null, \"freeblast\": 3}";
        File.WriteAllText(path, contents);
        var log = DebugLog.Silent();

        var store = PreferenceStore.Open(path, log);

        Assert.Equal(new Dictionary<string, int> { ["level"] = 12, ["theme3"] = 1, ["freeblast"] = 3 }, store.Values);
        string aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        // The whole old file is set aside, including the entries that were kept, so the dropped
        // ones can still be found there.
        Assert.Equal(contents, File.ReadAllText(aside));
        string line = Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', line);
        // The line break in the last key must appear escaped, or the report would spread over two
        // lines.
        foreach (string dropped in new[] { "\"gem\"", "\"angle\"", "\"vibe\"", "\"score\"", "\"twice\" appears more than once", "\"bad\\u000Akey\"" })
        {
            Assert.Contains(dropped, line);
        }

        Assert.DoesNotContain("\"level\"", line);
        Assert.Contains(aside, line);

        // The player is told too, and where the old file is.
        Assert.Contains(path, store.Notice);
        Assert.Contains(aside, store.Notice);
        Assert.Contains("partly damaged", store.Notice);

        // The old file has been moved away, so saving is allowed again and writes only the values
        // that were kept.
        store.Save();
        Assert.Equal(store.Values, PreferenceStore.Open(path, DebugLog.Silent()).Values);
    }

    [Theory]
    [InlineData("no permission")]
    [InlineData("read error")]
    public void Open_FileThatCannotBeRead_IsLeftAloneNeverSavedOverAndThePlayerIsTold(string fault)
    {
        File.WriteAllText(path, "{\"level\": 40}");
        // The reader is passed in and throws, so both faults can be tested without changing real
        // permissions or needing a bad disk.
        Func<string, byte[]> read = fault == "no permission"
            ? _ => throw new UnauthorizedAccessException("Access to the path is denied.")
            : _ => throw new IOException("Input/output error");
        var log = DebugLog.Silent();

        var store = PreferenceStore.Open(path, log, () => DateTime.Now, read);
        store.SetInt("level", 1);
        store.Save();

        // A file that cannot be read may still be good, so unlike a damaged one it stays where it
        // is.
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        // The store holds level 1 in memory, but saving that would destroy the 40 that could not
        // be read.
        Assert.Equal("{\"level\": 40}", File.ReadAllText(path));
        Assert.Contains(path, store.Notice);
        Assert.Contains("cannot be read", store.Notice);
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains("will not save over it"));
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("pipe")]
    public void Open_LinkToADeviceOrAPipe_IsKeptAsideAndTheGameStartsFromDefaults(string kind)
    {
        if (kind == "pipe")
        {
            // Creating the pipe needs the mkfifo program, and the wait makes sure the pipe exists
            // before the store opens the path.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        var log = DebugLog.Silent();

        // Neither hangs on the pipe nor reads the device without end.
        var store = PreferenceStore.Open(path, log);

        Assert.Empty(store.Values);
        string aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.False(File.Exists(path));
        // The link itself is moved, not the device it points to, so it keeps its target under the
        // new name. A pipe is no link and has none.
        Assert.Equal(kind == "pipe" ? null : "/dev/zero", new FileInfo(aside).LinkTarget);
        Assert.Contains("not a regular file", Assert.Single(log.Lines));
    }

    [Fact]
    public void Save_Failing_TellsThePlayerOnceAndKeepsTrying()
    {
        // A folder in the file's place: the rename of every save onto it fails.
        Directory.CreateDirectory(path);
        var log = DebugLog.Silent();
        var store = PreferenceStore.Open(path, log);
        store.SetInt("level", 3);

        store.Save();
        // Read before NoticeShown, which clears the notice.
        string? notice = store.Notice;
        store.NoticeShown();
        store.Save();

        Assert.NotNull(notice);
        Assert.Contains(path, notice);
        Assert.Contains("could not be saved", notice);
        // The second save failed too, but once the player has been told, the same trouble sets no
        // new notice.
        Assert.Null(store.Notice);
        // The log, unlike the notice, records both failures.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("could not be saved")));

        // With the folder gone the same store can save, which shows that it neither gave up nor
        // lost the value after two failures.
        Directory.Delete(path);
        store.Save();
        Assert.Equal(3, PreferenceStore.Open(path, DebugLog.Silent()).GetInt("level"));
        Assert.Null(store.Notice);
    }
}
