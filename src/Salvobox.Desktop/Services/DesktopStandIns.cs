using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;
using Salvobox.Engine.Storage;

namespace Salvobox.Desktop.Services;

/// <summary>
/// Desktop stand-ins for services that only exist on phones. They do what the game expects of the real ones
/// and record what they receive, so tests and the log can show it.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses that were felt (sent while enabled), by kind.</summary>
    public int Selections { get; private set; }

    public int LightImpacts { get; private set; }

    public int HeavyImpacts { get; private set; }

    public int Successes { get; private set; }

    /// <summary>Raised on every heavy impact felt; the host may shake the view a little.</summary>
    public event Action? HeavyImpactFelt;

    public void SelectionChange()
    {
        if (Enabled)
        {
            Selections++;
        }
    }

    public void LightImpact()
    {
        if (Enabled)
        {
            LightImpacts++;
        }
    }

    public void HeavyImpact()
    {
        if (Enabled)
        {
            HeavyImpacts++;
            HeavyImpactFelt?.Invoke();
        }
    }

    public void Success()
    {
        if (Enabled)
        {
            Successes++;
        }
    }
}

/// <summary>Progression reports, appended as one JSON object a line to a file in the data folder.</summary>
public sealed class LoggedProgressionAnalytics : IProgressionAnalytics
{
    private readonly DebugLog log;
    private readonly AnalyticsFile? file;

    public LoggedProgressionAnalytics(DebugLog log, AnalyticsFile? file = null)
    {
        this.log = log;
        this.file = file;
    }

    public bool Initialized { get; private set; }

    public List<string> Events { get; } = new();

    public void Initialize() => Initialized = true;

    public void Progression(ProgressionStatus status, string first, string second, string third, int? score = null)
    {
        string line = score is int s
            ? $"{status}:{first}:{second}:{third}:{s}"
            : $"{status}:{first}:{second}:{third}";
        Events.Add(line);
        log.Write("Analytics progression " + line);
        file?.Append(w =>
        {
            w.WriteString("kind", "progression");
            w.WriteString("status", status.ToString());
            w.WriteStartArray("names");
            w.WriteStringValue(first);
            w.WriteStringValue(second);
            w.WriteStringValue(third);
            w.WriteEndArray();
            if (score is int value)
            {
                w.WriteNumber("score", value);
            }
        });
    }
}

public sealed class LoggedEventAnalytics : IEventAnalytics
{
    private readonly AnalyticsFile? file;

    public LoggedEventAnalytics(AnalyticsFile? file = null) => this.file = file;

    public int LevelStarts { get; private set; }

    public void LevelStart()
    {
        LevelStarts++;
        file?.Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", "level_start");
        });
    }
}

/// <summary>"analytics.jsonl": one JSON object a line, each with the time it was sent.</summary>
public sealed class AnalyticsFile
{
    private readonly string path;
    private readonly Func<DateTimeOffset> now;
    private readonly DebugLog log;
    private bool failed;

    public AnalyticsFile(string path, DebugLog log, Func<DateTimeOffset>? now = null)
    {
        this.path = path;
        this.log = log;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path => path;

    /// <summary>How large the file may grow before it is rotated (tests set it lower).</summary>
    public long RotationLimit { get; init; } = FileRotation.Limit;

    public void Append(Action<System.Text.Json.Utf8JsonWriter> fields)
    {
        if (failed)
        {
            return;
        }

        try
        {
            using var buffer = new MemoryStream();
            using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", now().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                fields(w);
                w.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            var stream = RegularFile.OpenForAppend(path);
            if (FileRotation.IsFull(stream.Length, buffer.Length, RotationLimit))
            {
                // The events keep to a size: the older ones go to "analytics.jsonl.1".
                stream.Dispose();
                FileRotation.Rotate(path);
                stream = RegularFile.OpenForAppend(path);
            }

            using (stream)
            {
                buffer.Position = 0;
                buffer.CopyTo(stream);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Write($"Analytics events cannot be written to {path}: {ex.Message}");
        }
    }
}

/// <summary>The desktop has no social overlay; it initialises at once and reports success.</summary>
public sealed class DesktopSocial : ISocialService
{
    private Action<bool>? onHide;

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Initialize(Action onInitialized, Action<bool> onHideGame)
    {
        onHide = onHideGame;
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Activations++;

    /// <summary>The window lost (false) or regained (true) the player's attention.</summary>
    public void GameShown(bool shown) => onHide?.Invoke(shown);
}

public sealed class DesktopAttribution : IInstallAttribution
{
    private readonly DebugLog log;

    public DesktopAttribution(DebugLog log) => this.log = log;

    public int Connections { get; private set; }

    public void Connect(string apiKey)
    {
        Connections++;
        log.Write("Install attribution connected with key " + DebugLog.Redact(apiKey));
    }
}

/// <summary>
/// Leaderboards kept on this machine: the best score of each board is stored in a small file in the data
/// folder, and the leaderboard screen shows them.
/// </summary>
public sealed class DesktopLeaderboards : ILeaderboards, ILeaderboardScreen
{
    private readonly string? path;
    private readonly DebugLog? log;

    // Set when the file could not be read or kept aside: it is then left as it is rather than overwritten.
    private bool protectedFile;

    public DesktopLeaderboards(string? path = null, DebugLog? log = null)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public bool SignInSucceeds { get; set; } = true;

    public int Shown { get; private set; }

    /// <summary>The leaderboard screen is on view.</summary>
    public bool IsOpen { get; private set; }

    public Dictionary<string, int> Best { get; } = new(StringComparer.Ordinal);

    IReadOnlyDictionary<string, int> ILeaderboardScreen.Best => Best;

    public void Authenticate(Action<bool> callback) => callback(SignInSucceeds);

    public void ShowLeaderboard()
    {
        Shown++;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    public void ReportScore(string board, int score)
    {
        if (Best.TryGetValue(board, out int best) && score <= best)
        {
            return;
        }

        Best[board] = score;
        Save();
    }

    /// <summary>
    /// Reads the boards key by key, as the player file is read: an entry that is not a board's whole-number score
    /// (or a board named twice) is dropped and logged, the rest is kept, and a damaged file is first kept aside
    /// as "&lt;name&gt;.corrupt-&lt;time&gt;" so the next save never overwrites the only copy.
    /// </summary>
    private void Load()
    {
        if (ReadFile() && Best.Count > 0)
        {
            // What was kept of a damaged file is on the disk at once, not only after the next best score.
            Save();
        }
    }

    /// <summary>Reads the file; true when it was damaged and moved aside.</summary>
    private bool ReadFile()
    {
        if (path == null || !BoundedFile.Exists(path))
        {
            return false;
        }

        string? problem;
        var dropped = new List<string>();
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            problem = IntegerMapFile.Parse(BoundedFile.ReadAllBytes(path, FileLimit), read, dropped);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (UnusableFileException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Write($"The leaderboard file {path} cannot be read ({DebugLog.OneLine(ex.Message)}); the boards start afresh and it is not saved over.");
            protectedFile = true;
            return false;
        }

        foreach (var (board, score) in read)
        {
            Best[board] = score;
        }

        if (problem == null && dropped.Count == 0)
        {
            return false;
        }

        string what = problem != null
            ? $"is unreadable ({problem}); the boards start afresh"
            : $"has entries that cannot be read ({string.Join("; ", dropped)}); the other {read.Count} are kept";
        try
        {
            string aside = IntegerMapFile.MoveAside(path, DateTime.Now);
            log?.Write($"The leaderboard file {path} {what}; it was moved to {aside}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            protectedFile = true;
            log?.Write($"The leaderboard file {path} {what}; it could not be moved aside ({DebugLog.OneLine(ex.Message)}), so it is not saved over.");
            return false;
        }
    }

    private void Save()
    {
        if (path == null || protectedFile)
        {
            return;
        }

        try
        {
            JsonFile.Write(path, writer =>
            {
                writer.WriteStartObject();
                foreach (var (board, score) in Best)
                {
                    writer.WriteNumber(board, score);
                }

                writer.WriteEndObject();
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Write($"The leaderboard file {path} cannot be written: {DebugLog.OneLine(ex.Message)}");
        }
    }

    /// <summary>A few boards' best scores take a few bytes.</summary>
    private const long FileLimit = 64 * 1024;
}

/// <summary>
/// The in-app rating prompt: five stars and "Not now". The player's rating is kept in a file in the data
/// folder, and a player who has rated is not asked again.
/// </summary>
public sealed class DesktopRatingPrompt : IRatingPrompt, IRatingScreen
{
    private readonly string? path;
    private readonly DebugLog? log;

    public DesktopRatingPrompt(string? path = null, DebugLog? log = null)
    {
        this.path = path;
        this.log = log;
        if (path != null && BoundedFile.Exists(path) && int.TryParse(SafeRead(path), out int stars) && stars is >= 1 and <= 5)
        {
            Rating = stars;
        }
    }

    public int Shown { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The stars the player gave, 1 to 5, or 0 while unrated.</summary>
    public int Rating { get; private set; }

    public void Show()
    {
        if (Rating != 0)
        {
            return;
        }

        Shown++;
        IsOpen = true;
    }

    public void Rate(int stars)
    {
        Rating = Math.Clamp(stars, 1, 5);
        IsOpen = false;
        if (path != null)
        {
            try
            {
                string text = Rating.ToString(System.Globalization.CultureInfo.InvariantCulture);
                AtomicFile.Write(path, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(text)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not remembered: the player may be asked again on a later level.
                log?.Write($"The rating file {path} cannot be written: {DebugLog.OneLine(ex.Message)}");
            }
        }
    }

    public void NotNow() => IsOpen = false;

    private string SafeRead(string file)
    {
        try
        {
            return BoundedFile.ReadAllText(file, 1024).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Write($"The rating file {file} cannot be read: {DebugLog.OneLine(ex.Message)}");
            return "";
        }
    }
}
