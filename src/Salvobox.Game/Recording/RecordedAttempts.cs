using System.Globalization;
using Salvobox.Engine.Storage;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Recording;

/// <summary>
/// The attempts of a run, kept in the data folder's "replays" folder: one small JSON file an attempt, in
/// <see cref="Kept"/> slots used in turn, so the newest attempts stay and no file is ever deleted. An attempt's
/// file is written again as it goes on (at each move's end and at its own), through the game's save writer, which
/// makes its bytes on its own thread, so the frame never waits for the disk and an attempt cut short by a crash
/// is still kept up to its last move.
/// It lives for the run and holds no scene: only the records. Without a data folder nothing is written; a
/// replay's own attempt is never kept.
/// </summary>
public sealed class RecordedAttempts
{
    public const string FolderName = "replays";

    /// <summary>How many attempts are kept: the newest, the oldest slot written over first.</summary>
    public const int Kept = 50;

    private readonly string? folder;
    private readonly SaveWriter? writer;
    private readonly Dictionary<int, AttemptRecord> newestEnded = new();
    private bool folderRead;
    private int nextSlot = 1;
    private volatile string? saveProblem;
    // The saves handed to the writer, given back when written or replaced: a record is immutable, so a save only
    // holds it until the writer has encoded it.
    private readonly Stack<AttemptSave> spareSaves = new(4);
    private readonly string?[] slotFiles = new string?[Kept + 1];

    private RecordedAttempts(string? folder, SaveWriter? writer, AttemptPlayback? playback)
    {
        this.folder = folder;
        this.writer = writer;
        Playback = playback;
    }

    /// <summary>The replay this run plays, or one watched from the level map; null when the player plays.</summary>
    public AttemptPlayback? Playback { get; private set; }

    /// <summary>
    /// Whether an attempt is wanted as it goes on: its file is written again at each move's end and at its end.
    /// Otherwise an attempt is handed over when its scene goes or its record is read, and not built at every move.
    /// </summary>
    internal bool WantsEachMove => folder != null && writer != null && Playback == null;

    /// <summary>
    /// The latest attempt's record (the replay's own, in a replay), or null before any: as it stands when files are
    /// written, else as it stood when its scene went or it was last read (the game's attempts, read there, hand the
    /// one under way over first).
    /// </summary>
    public AttemptRecord? Last { get; private set; }

    /// <summary>Where the latest attempt's file is written, or null when nothing is written.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The first failure of a save, in one line, or null.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Attempts kept in memory only: a run without a data folder.</summary>
    public static RecordedAttempts InMemory() => new(null, null, null);

    /// <summary>A replay's run: its attempt is followed by the playback and never written.</summary>
    public static RecordedAttempts Replaying(AttemptPlayback playback) => new(null, null, playback);

    /// <summary>The data folder's attempts: the next one goes into the slot after the newest file.</summary>
    public static RecordedAttempts Open(string dataDir, SaveWriter writer)
    {
        var attempts = new RecordedAttempts(Path.Combine(dataDir, FolderName), writer, null);
        attempts.nextSlot = NextSlot(attempts.folder!);
        return attempts;
    }

    /// <summary>The file of a slot, 1 to <see cref="Kept"/>.</summary>
    public static string FileName(int slot) => string.Create(CultureInfo.InvariantCulture, $"attempt-{slot:00}.json");

    /// <summary>
    /// The newest attempt at <paramref name="level"/> that was won or lost, or null: of this run, or else of
    /// the files kept (read once, on the first ask).
    /// </summary>
    public AttemptRecord? NewestEnded(int level)
    {
        if (!folderRead && folder != null)
        {
            folderRead = true;
            ReadFolder(folder);
        }

        return newestEnded.GetValueOrDefault(level);
    }

    /// <summary>A replay is watched from the level map, or (null) no more: its attempt is followed and never kept.</summary>
    internal void Watch(AttemptPlayback? playback) => Playback = playback;

    /// <summary>A new attempt has started: it takes the next slot (a replay's takes none).</summary>
    internal int Begin()
    {
        if (Playback != null)
        {
            return 0;
        }

        int slot = nextSlot;
        nextSlot = slot % Kept + 1;
        return slot;
    }

    /// <summary>The attempt in <paramref name="slot"/> as it now stands; its file is written again.</summary>
    internal void Update(int slot, AttemptRecord record)
    {
        Last = record;
        if (Playback != null)
        {
            return;
        }

        if (record.Outcome is PlayOutcome.Won or PlayOutcome.Lost)
        {
            newestEnded[record.Level] = record;
        }

        if (folder == null || writer == null)
        {
            return;
        }

        LastFile = slotFiles[slot] ??= Path.Combine(folder, FileName(slot));
        AttemptSave save;
        lock (spareSaves)
        {
            save = spareSaves.Count > 0 ? spareSaves.Pop() : new AttemptSave(this);
        }

        save.Hold(LastFile, record);
        writer.Save(save);
    }

    /// <summary>An attempt's file to write: its record, encoded on the writer's thread.</summary>
    private sealed class AttemptSave(RecordedAttempts attempts) : PendingSave
    {
        private string path = "";
        private AttemptRecord? record;

        public override string Path => path;

        public void Hold(string file, AttemptRecord attempt)
        {
            path = file;
            record = attempt;
        }

        protected override void WriteContents(Stream stream) => AttemptJson.WriteTo(stream, record!);

        protected override void Failed(Exception e) => attempts.saveProblem ??= $"A replay could not be saved: {e.Message}";

        protected override void Done()
        {
            record = null;
            lock (attempts.spareSaves)
            {
                attempts.spareSaves.Push(this);
            }
        }
    }

    /// <summary>A move of the attempt has ended: a replay prints it.</summary>
    internal void MoveEnded(PlayedMove move, int number) => Playback?.MoveEnded(move, number);

    /// <summary>The kept files' ended attempts, oldest first, so the newest of a level stays; a file that cannot be read is passed over.</summary>
    private void ReadFolder(string folder)
    {
        var files = new List<FileInfo>();
        for (int slot = 1; slot <= Kept; slot++)
        {
            var file = new FileInfo(Path.Combine(folder, FileName(slot)));
            if (file.Exists)
            {
                files.Add(file);
            }
        }

        files.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        var read = new Dictionary<int, AttemptRecord>();
        foreach (var file in files)
        {
            try
            {
                if (AttemptJson.TryRead(BoundedFile.ReadAllText(file.FullName), out var record, out _) && record!.Outcome is PlayOutcome.Won or PlayOutcome.Lost)
                {
                    read[record.Level] = record;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be read is not offered.
            }
        }

        // This run's attempts are newer than any file.
        foreach (var (level, record) in read)
        {
            newestEnded.TryAdd(level, record);
        }
    }

    private static int NextSlot(string folder)
    {
        int newest = 0;
        var newestTime = DateTime.MinValue;
        for (int slot = 1; slot <= Kept; slot++)
        {
            try
            {
                var file = new FileInfo(Path.Combine(folder, FileName(slot)));
                if (file.Exists && file.LastWriteTimeUtc >= newestTime)
                {
                    newest = slot;
                    newestTime = file.LastWriteTimeUtc;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A slot that cannot be looked at is written over in its turn.
            }
        }

        return newest % Kept + 1;
    }
}
