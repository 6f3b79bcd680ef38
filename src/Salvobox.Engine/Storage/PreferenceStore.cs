using System.Collections.ObjectModel;
using Salvobox.Engine.Logging;

namespace Salvobox.Engine.Storage;

/// <summary>
/// The player's data: a persistent map from string keys to 32-bit signed integers. A key never
/// written reads 0. <see cref="Save"/> makes the writes durable.
/// </summary>
/// <remarks>
/// The file is a JSON object of key to integer, keys sorted, indented, UTF-8, replaced in one step by
/// <see cref="JsonFile"/>, so a crash at any moment leaves either the old or the new file whole. A file
/// that is not an object of keys and integers is moved aside to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;"
/// (never deleted), the problem is logged in one line and the store starts from defaults. A file whose
/// object has a few bad values is moved aside the same way, but every key that reads well is kept and the
/// bad ones start from their defaults. A file that exists but cannot be read (no permission, a device) is
/// left alone and never saved over, and the player is told, as when a file is moved aside. A failed save is
/// logged; the first one of the run is also told to the player, and later saves keep trying. Saves go through a
/// <see cref="SaveWriter"/>: with a background one the game loop never waits on the disk, and a failure on the
/// writer's thread reaches <see cref="Notice"/> on the game loop.
/// </remarks>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly ReadOnlyDictionary<string, int> readOnlyValues;
    private readonly DebugLog log;

    // Set when the file on disk could not be read, or not moved aside: it is then left alone rather
    // than overwritten with defaults.
    private bool fileProtected;

    // True until the first save and whenever a value changed after the last one.
    private bool unsaved = true;
    private bool saveFailureTold;
    private string? notice;

    private readonly SaveWriter writer;
    private readonly HashSet<string> fileKeys = new(StringComparer.Ordinal);

    // Reasons of saves that failed on the writer's thread, waiting for the game loop to tell the player.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> failedSaves = new();

    // Copies of the values handed to the writer, given back when written or replaced: the game loop fills one
    // and never touches it again until then, so a save builds nothing on the loop once two are made.
    private readonly Stack<Snapshot> spareSnapshots = new(4);
    private readonly Action<Exception> saveFailed;

    private PreferenceStore(string? filePath, DebugLog log, SaveWriter writer)
    {
        FilePath = filePath;
        this.log = log;
        this.writer = writer;
        readOnlyValues = values.AsReadOnly();
        saveFailed = SaveFailed;
    }

    /// <summary>The file behind the store (absolute), or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Every key written so far and its value.</summary>
    public IReadOnlyDictionary<string, int> Values => readOnlyValues;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// Something the player must be told in plain words (the player data could not be read or saved), until
    /// it is shown and <see cref="NoticeShown"/> is called; null when there is nothing to tell.
    /// </summary>
    public string? Notice
    {
        get
        {
            while (failedSaves.TryDequeue(out string? reason))
            {
                if (!saveFailureTold)
                {
                    saveFailureTold = true;
                    notice = $"Your progress could not be saved to {FilePath} ({reason}). The game keeps trying.";
                }
            }

            return notice;
        }

        private set => notice = value;
    }

    /// <summary>The notice is on screen: it is not shown again.</summary>
    public void NoticeShown() => notice = null;

    /// <summary>
    /// Every key the file named when the store was opened, whether its value could be read or not (a key that is
    /// not text is not among them). Empty for a new, an unreadable or an in-memory store.
    /// </summary>
    public IReadOnlyCollection<string> FileKeys => fileKeys;

    /// <summary>Waits until every save so far is on the disk (or has failed), so that a failure is in <see cref="Notice"/>.</summary>
    public void Flush() => writer.Flush();

    /// <summary>Called on the writer's thread as it begins to write a save, before it reads the save's values. For tests only.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Called after the temporary file is written and flushed and before it replaces the file:
    /// the point where a crash leaves both files on the disk. For tests only.
    /// </summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>A store with no file behind it; <see cref="Save"/> only counts.</summary>
    public static PreferenceStore InMemory() => new(filePath: null, DebugLog.Silent(), SaveWriter.Inline());

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, reading the file if it exists. Problems
    /// are written to <paramref name="log"/> and never thrown.
    /// </summary>
    /// <param name="writer">Writes the saves; without one each save is written at once, on the caller's thread.</param>
    public static PreferenceStore Open(string filePath, DebugLog log, SaveWriter? writer = null) =>
        Open(filePath, log, () => DateTime.Now, writer: writer);

    /// <param name="read">Reads the file in place of <see cref="BoundedFile"/> (tests).</param>
    internal static PreferenceStore Open(string filePath, DebugLog log, Func<DateTime> now, Func<string, byte[]>? read = null, SaveWriter? writer = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(now);

        var store = new PreferenceStore(Path.GetFullPath(filePath), log, writer ?? SaveWriter.Inline());
        store.Load(now, read ?? (path => BoundedFile.ReadAllBytes(path, FileLimit)));
        return store;
    }

    /// <summary>
    /// Bumped whenever a value changes: what is worked out from the values (the key bindings, read every frame)
    /// stays true until it moves.
    /// </summary>
    public int Changes { get; private set; }

    /// <summary>The value stored under <paramref name="key"/>, or 0 if it was never written.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int value) ? value : 0;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> (durable after <see cref="Save"/>).</summary>
    /// <exception cref="ArgumentException">The key is not well-formed text (it holds a lone surrogate).</exception>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key))
        {
            throw new ArgumentException("A preference key must be well-formed text (it holds a lone surrogate).", nameof(key));
        }

        if (!values.TryGetValue(key, out int old) || old != value)
        {
            values[key] = value;
            unsaved = true;
            Changes++;
        }
    }

    /// <summary>Puts every value into <paramref name="target"/> (emptied first), in the store's order: a copy that needs no new dictionary.</summary>
    public void CopyTo(Dictionary<string, int> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        foreach (var (key, value) in values)
        {
            target.Add(key, value);
        }
    }

    /// <summary>Room for <paramref name="more"/> keys not yet written, so that writing them later grows nothing.</summary>
    public void Reserve(int more) => values.EnsureCapacity(values.Count + more);

    /// <summary>Whether <paramref name="key"/> was ever written.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>
    /// Writes every value to the file, replacing it in one step, through the store's <see cref="SaveWriter"/>. An
    /// I/O failure is logged in one line and not thrown; the values stay in memory.
    /// </summary>
    public void Save()
    {
        SaveCount++;
        unsaved = false;
        if (FilePath is null)
        {
            return;
        }

        if (fileProtected)
        {
            log.Write($"Preferences were not saved: {FilePath} could not be read or moved aside earlier, so it is left untouched.");
            return;
        }

        Write(FilePath);
    }

    /// <summary>
    /// <see cref="Save"/> when a value changed since the last save (or none was made yet): leaving the game
    /// after it saved everything writes no file again.
    /// </summary>
    public void SaveIfChanged()
    {
        if (unsaved)
        {
            Save();
        }
    }

    /// <summary>Hands a copy of the values to the writer, which sorts, encodes and writes them on its thread.</summary>
    private void Write(string file)
    {
        Snapshot snapshot;
        lock (spareSnapshots)
        {
            snapshot = spareSnapshots.Count > 0 ? spareSnapshots.Pop() : new Snapshot(this);
        }

        snapshot.Take(file, values);
        writer.Save(snapshot);
    }

    /// <summary>On the writer's thread: the log takes the line at once, the game loop tells the player.</summary>
    private void SaveFailed(Exception e)
    {
        string reason = DebugLog.OneLine(e.Message);
        log.Write($"Preferences could not be saved to {FilePath} ({reason}); the values are kept in memory.");
        failedSaves.Enqueue(reason);
    }

    /// <summary>The values as they stood at one save, for the writer; back with the store's spares when done.</summary>
    private sealed class Snapshot(PreferenceStore store) : PendingSave
    {
        private readonly List<KeyValuePair<string, int>> pairs = new(128);
        private string path = "";

        public override string Path => path;

        public void Take(string file, Dictionary<string, int> values)
        {
            path = file;
            pairs.Clear();
            pairs.EnsureCapacity(values.Count);
            foreach (var pair in values)
            {
                pairs.Add(pair);
            }
        }

        protected internal override void WriteContents(Stream stream)
        {
            store.BeforeWrite?.Invoke();
            pairs.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            JsonFile.WriteTo(stream, json =>
            {
                json.WriteStartObject();
                foreach (var (key, value) in pairs)
                {
                    json.WriteNumber(key, value);
                }

                json.WriteEndObject();
            });
        }

        protected internal override void Failed(Exception e) => store.SaveFailed(e);

        protected internal override void BeforeReplace() => store.BeforeReplace?.Invoke();

        protected internal override void Done()
        {
            lock (store.spareSnapshots)
            {
                store.spareSnapshots.Push(this);
            }
        }
    }

    private void Load(Func<DateTime> now, Func<string, byte[]> read)
    {
        string path = FilePath!;
        if (!BoundedFile.Exists(path) || Directory.Exists(path))
        {
            // Nothing to read; a folder in the file's place makes the saves fail, and the player is told then.
            return;
        }

        byte[] bytes;
        string? problem;
        try
        {
            bytes = read(path);
            problem = null;
        }
        catch (FileNotFoundException)
        {
            // A link to nothing: there is no data yet.
            return;
        }
        catch (UnusableFileException e)
        {
            // Not player data at all (a pipe, a device, an empty or a huge file): kept aside like a corrupt file.
            bytes = [];
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data may be fine and merely out of reach: never treat it as corrupt, never save over it.
            fileProtected = true;
            string reason = DebugLog.OneLine(e.Message);
            log.Write($"Preferences file {path} cannot be read ({reason}); it is left as it is, the game starts from default values and will not save over it.");
            Notice = $"Your progress in {path} cannot be read ({reason}). This game starts afresh and will not be saved over it.";
            return;
        }

        var dropped = new List<string>();
        problem ??= IntegerMapFile.Parse(bytes, values, dropped, fileKeys);
        if (problem is null && dropped.Count == 0)
        {
            return;
        }

        if (problem is not null)
        {
            values.Clear();
        }

        string what = problem is not null
            ? $"is unreadable ({problem})"
            : $"has values that cannot be read ({string.Join("; ", dropped)}); those keys start from their defaults and the other {values.Count} are kept";
        string start = problem is not null ? "the game starts from default values" : "the game goes on with what was kept";
        try
        {
            string aside = IntegerMapFile.MoveAside(path, now());
            log.Write($"Preferences file {path} {what}; it was moved to {aside} and {start}.");
            string lost = problem is not null ? "could not be read, and this game starts afresh" : "was partly damaged; what could be read is kept";
            Notice = $"Your progress in {path} {lost}. The old file is kept as {aside}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProtected = true;
            string reason = DebugLog.OneLine(e.Message);
            log.Write($"Preferences file {path} {what} and could not be moved aside ({reason}); it is left in place, {start} and will not save over it.");
            Notice = $"Your progress in {path} is damaged and could not be moved aside ({reason}). This game will not be saved over it.";
        }
    }

    /// <summary>The most a player file may hold; a real one holds a few kilobytes.</summary>
    private const long FileLimit = 1024 * 1024;

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
