namespace Salvobox.Engine.Services;

/// <summary>Short vibration pulses. Disabled, it swallows every pulse.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }

    void SelectionChange();

    void LightImpact();

    void HeavyImpact();

    void Success();
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>Progression reports: a status, three names and an optional score.</summary>
public interface IProgressionAnalytics
{
    void Initialize();

    void Progression(ProgressionStatus status, string first, string second, string third, int? score = null);
}

/// <summary>Named events; the game sends only the level-start event.</summary>
public interface IEventAnalytics
{
    void LevelStart();
}

/// <summary>A social service that may cover the game with an overlay of its own.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    void Initialize(Action onInitialized, Action<bool> onHideGame);

    void ActivateApp();
}

public interface IInstallAttribution
{
    void Connect(string apiKey);
}

public interface ILeaderboards
{
    /// <summary>Signs the local player in; the callback receives whether it worked.</summary>
    void Authenticate(Action<bool> callback);

    void ShowLeaderboard();

    void ReportScore(string board, int score);
}

public interface IRatingPrompt
{
    void Show();
}

/// <summary>The outside services the game talks to, each replaceable (by stand-ins on the desktop, fakes in tests).</summary>
public sealed class ServiceRegistry
{
    public required IHaptics Haptics { get; set; }

    public required IProgressionAnalytics Progression { get; set; }

    public required IEventAnalytics Events { get; set; }

    public required ISocialService Social { get; set; }

    public required IInstallAttribution Attribution { get; set; }

    public required ILeaderboards Leaderboards { get; set; }

    public required IRatingPrompt RatingPrompt { get; set; }

    public required IAdService Ads { get; set; }

    /// <summary>Settings supplied with the build (keys and identifiers).</summary>
    public required ServiceSettings Settings { get; set; }

    /// <summary>The stand-in screens the game draws for services that have none of their own.</summary>
    public StandInScreens Screens { get; set; } = StandInScreens.None;
}

/// <summary>Keys and identifiers of the outside services. They are never logged or shown in full.</summary>
public sealed record ServiceSettings(string AttributionApiKey, string AdSdkKey, string RewardedAdUnitId);
