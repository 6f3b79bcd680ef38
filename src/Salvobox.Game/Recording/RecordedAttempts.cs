using System.Globalization;
using Salvobox.Engine.Storage;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Recording;

/// <summary>
/// The attempts of a run, kept in the data folder's "replays" folder: one small JSON file an attempt, in
/// <see cref="Kept"/> slots used in turn, so the newest attempts stay and no file is ever deleted. An attempt's
/// file is written again as it goes on (each move, each thing the player does), through the game's save writer,
/// so the frame never waits for the disk and an attempt cut short by a crash is still kept up to its last move.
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
    private int nextSlot = 1;
    private volatile string? saveProblem;

    private RecordedAttempts(string? folder, SaveWriter? writer, AttemptPlayback? playback)
    {
        this.folder = folder;
        this.writer = writer;
        Playback = playback;
    }

    /// <summary>The replay this run plays, or null when the player plays.</summary>
    public AttemptPlayback? Playback { get; }

    /// <summary>The latest attempt's record as it stands (the replay's own, in a replay), or null before any.</summary>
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

    /// <summary>A new attempt has started: it takes the next slot.</summary>
    internal int Begin()
    {
        int slot = nextSlot;
        nextSlot = slot % Kept + 1;
        return slot;
    }

    /// <summary>The attempt in <paramref name="slot"/> as it now stands; its file is written again.</summary>
    internal void Update(int slot, AttemptRecord record)
    {
        Last = record;
        if (folder == null || writer == null || Playback != null)
        {
            return;
        }

        LastFile = Path.Combine(folder, FileName(slot));
        writer.Save(LastFile, AttemptJson.Bytes(record), e => saveProblem ??= $"A replay could not be saved: {e.Message}");
    }

    /// <summary>A move of the attempt has ended: a replay prints it.</summary>
    internal void MoveEnded(PlayedMove move, int number) => Playback?.MoveEnded(move, number);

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
