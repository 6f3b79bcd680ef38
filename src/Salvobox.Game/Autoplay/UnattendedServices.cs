using Salvobox.Engine.Logging;
using Salvobox.Engine.Services;
using Salvobox.Game.Services;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// The outside services of a game nobody watches: the automatic players' replays and careers, the soak, the
/// level checker and the benchmarks. Whatever services a window's host chooses, these games play the same on
/// every run: nothing is kept or logged, the social service and the sign-in answer yes at once, no screen
/// opens but the advert's, and the advert (a <see cref="SimulatedAdvert"/> that fills every load, after the
/// desktop's load time) moves only when the runner ticks it.
/// </summary>
public sealed class UnattendedServices
{
    /// <summary>Keys of the right kind; no service behind them reads them.</summary>
    public static readonly ServiceSettings Keys = new(
        AttributionApiKey: "UNATTENDED0GAME0ATTRIBUTION00KEY",
        AdSdkKey: "unattended-game-sdk-key",
        RewardedAdUnitId: "0a77e2de0000f111");

    public UnattendedServices(SimulatedAdvert? advert = null)
    {
        Advert = advert ?? new SimulatedAdvert(fillRate: 1f);
        Registry = new ServiceRegistry
        {
            Haptics = new Haptics(),
            Progression = new Analytics(),
            Events = new Analytics(),
            Social = new Social(),
            Attribution = new Attribution(),
            Leaderboards = new Leaderboards(),
            RatingPrompt = new RatingPrompt(),
            Ads = Advert,
            Settings = Keys,
            Screens = new StandInScreens(Advert, null, null),
        };
    }

    public SimulatedAdvert Advert { get; }

    /// <summary>What the game is given.</summary>
    public ServiceRegistry Registry { get; }

    /// <summary>Services for a game whose runner never ticks them, so no advert ever loads; nothing is logged.</summary>
    public static ServiceRegistry Untimed(DebugLog log) => new UnattendedServices().Registry;

    /// <summary>Lets the runner's seconds pass for the advert; give it to the <see cref="GameRunner"/>.</summary>
    public void Tick(float realSeconds) => Advert.Tick(realSeconds);

    private sealed class Haptics : IHaptics
    {
        public bool Enabled { get; set; } = true;

        public void SelectionChange()
        {
        }

        public void LightImpact()
        {
        }

        public void HeavyImpact()
        {
        }

        public void Success()
        {
        }
    }

    private sealed class Analytics : IProgressionAnalytics, IEventAnalytics
    {
        public void Initialize()
        {
        }

        public void Progression(ProgressionStatus status, string first, string second, string third, int? score = null)
        {
        }

        public void LevelStart()
        {
        }
    }

    private sealed class Social : ISocialService
    {
        public bool IsInitialized { get; private set; }

        public void Initialize(Action onInitialized, Action<bool> onHideGame)
        {
            IsInitialized = true;
            onInitialized();
        }

        public void ActivateApp()
        {
        }
    }

    private sealed class Attribution : IInstallAttribution
    {
        public void Connect(string apiKey)
        {
        }
    }

    private sealed class Leaderboards : ILeaderboards
    {
        public void Authenticate(Action<bool> callback) => callback(true);

        public void ShowLeaderboard()
        {
        }

        public void ReportScore(string board, int score)
        {
        }
    }

    private sealed class RatingPrompt : IRatingPrompt
    {
        public void Show()
        {
        }
    }
}
