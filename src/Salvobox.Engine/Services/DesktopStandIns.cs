using Salvobox.Engine.Logging;

namespace Salvobox.Engine.Services;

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

public sealed class LoggedProgressionAnalytics : IProgressionAnalytics
{
    private readonly DebugLog log;

    public LoggedProgressionAnalytics(DebugLog log) => this.log = log;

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
    }
}

public sealed class LoggedEventAnalytics : IEventAnalytics
{
    public int LevelStarts { get; private set; }

    public void LevelStart() => LevelStarts++;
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

public sealed class DesktopLeaderboards : ILeaderboards
{
    public bool SignInSucceeds { get; set; } = true;

    public int Shown { get; private set; }

    public Dictionary<string, int> Best { get; } = new();

    public void Authenticate(Action<bool> callback) => callback(SignInSucceeds);

    public void ShowLeaderboard() => Shown++;

    public void ReportScore(string board, int score)
    {
        if (!Best.TryGetValue(board, out int best) || score > best)
        {
            Best[board] = score;
        }
    }
}

public sealed class DesktopRatingPrompt : IRatingPrompt
{
    public int Shown { get; private set; }

    public void Show() => Shown++;
}
