using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;

namespace Salvobox.Desktop.Services;

/// <summary>Where the stand-ins keep their files and how they behave.</summary>
/// <param name="DataDir">Folder of the leaderboard, rating and analytics files; null keeps them in memory.</param>
public sealed record StandInOptions(string? DataDir, ServiceSettings Settings, AdStandInSettings Ads);

/// <summary>
/// Every outside service as its desktop stand-in, built together. The host holds this as
/// <see cref="IHostedServices"/> to tick the advert stand-in, to say when the window is shown and to feel the
/// haptics; the game sees only <see cref="Registry"/>, the interfaces.
/// </summary>
public sealed class StandInServices : IHostedServices
{
    private StandInServices(StandInOptions options, DebugLog log)
    {
        string? InData(string name) => options.DataDir == null ? null : System.IO.Path.Combine(options.DataDir, name);
        var analytics = InData("analytics.jsonl") is string analyticsPath ? new AnalyticsFile(analyticsPath, log) : null;
        Progression = new LoggedProgressionAnalytics(log, analytics);
        Events = new LoggedEventAnalytics(analytics);
        Attribution = new DesktopAttribution(log);
        Leaderboards = new DesktopLeaderboards(InData("leaderboards.json"), log);
        RatingPrompt = new DesktopRatingPrompt(InData("rating.txt"), log);
        Ads = new DesktopAds(options.Ads);
        Registry = new ServiceRegistry
        {
            Haptics = Haptics,
            Progression = Progression,
            Events = Events,
            Social = Social,
            Attribution = Attribution,
            Leaderboards = Leaderboards,
            RatingPrompt = RatingPrompt,
            Ads = Ads,
            Settings = options.Settings,
            Screens = new StandInScreens(Ads, Leaderboards, RatingPrompt),
        };
    }

    public DesktopHaptics Haptics { get; } = new();

    public DesktopSocial Social { get; } = new();

    public LoggedProgressionAnalytics Progression { get; }

    public LoggedEventAnalytics Events { get; }

    public DesktopAttribution Attribution { get; }

    public DesktopLeaderboards Leaderboards { get; }

    public DesktopRatingPrompt RatingPrompt { get; }

    public DesktopAds Ads { get; }

    /// <summary>What the game is given.</summary>
    public ServiceRegistry Registry { get; }

    public static StandInServices Create(StandInOptions options, DebugLog log) => new(options, log);

    /// <summary>Stand-ins that keep nothing on disk, with the stand-in keys: for automatic players and tools.</summary>
    public static ServiceRegistry InMemory(DebugLog log) =>
        Create(new StandInOptions(null, ServiceSettingsFile.StandIn, new AdStandInSettings()), log).Registry;

    public event Action? HeavyImpactFelt
    {
        add => Haptics.HeavyImpactFelt += value;
        remove => Haptics.HeavyImpactFelt -= value;
    }

    /// <summary>Lets real time pass for the stand-ins that simulate it; the host calls this once a frame.</summary>
    public void Tick(float realSeconds) => Ads.Tick(realSeconds);

    public void GameShown(bool shown) => Social.GameShown(shown);
}
