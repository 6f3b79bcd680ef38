using System.Runtime.CompilerServices;
using Salvobox.Engine;
using Salvobox.Engine.Services;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Services;

/// <summary>
/// The game's one link to the rewarded-advert service for the whole run. It registers its handlers with the
/// service once, each run on the game loop through the engine's <see cref="ServiceCallbacks"/>, keeps the one
/// retry chain of failed loads (2, 4, 8, 16, 32, then 64 seconds) and acts on the level on screen, reached
/// through the scene's controller when an event comes: it holds no level, so a reloaded level's scene is
/// garbage. Each level's <see cref="AdManager"/> delegates to it.
/// </summary>
public sealed class AdvertLink
{
    private static readonly ConditionalWeakTable<GameEngine, AdvertLink> Links = new();

    private readonly GameEngine engine;
    // The handlers as the service gets them, made with the link at start-up: registering them happens in play.
    private readonly Action<string> loaded;
    private readonly Action<string, int> loadFailed;
    private readonly Action<string, int> failedToDisplay;
    private readonly Action<string> displayed;
    private readonly Action<string> clicked;
    private readonly Action<string> dismissed;
    private readonly Action<string, AdReward> rewarded;
    private bool handlersRegistered;
    private Retry? waiting;

    private AdvertLink(GameEngine engine)
    {
        this.engine = engine;
        adUnitIdReward = engine.Services.Settings.RewardedAdUnitId;
        var loop = engine.ServiceCallbacks;
        Ads.Initialized += loop.OnLoop(OnInitialized);
        loaded = loop.OnLoop<string>(OnRewardedAdLoadedEvent);
        loadFailed = loop.OnLoop<string, int>(OnRewardedAdFailedEvent);
        failedToDisplay = loop.OnLoop<string, int>(OnRewardedAdFailedToDisplayEvent);
        displayed = loop.OnLoop<string>(OnRewardedAdDisplayedEvent);
        clicked = loop.OnLoop<string>(OnRewardedAdClickedEvent);
        dismissed = loop.OnLoop<string>(OnRewardedAdDismissedEvent);
        rewarded = loop.OnLoop<string, AdReward>(OnRewardedAdReceivedRewardEvent);
    }

    public string adUnitIdReward { get; }

    /// <summary>Consecutive failed loads since the last successful one.</summary>
    public int retryAttemptReward { get; private set; }

    /// <summary>True once the advert being shown granted its reward, until the next advert has loaded.</summary>
    public bool giveRewardOnClose { get; private set; }

    /// <summary>Game time at which the retry of a failed load is due, while one is waiting.</summary>
    public double? NextRetryAt => waiting?.Due;

    /// <summary>How many times the handlers were registered with the service: once per run, or not yet.</summary>
    public int Registrations { get; private set; }

    private IAdService Ads => engine.Services.Ads;

    /// <summary>The run's link: made on first use, gone with the engine.</summary>
    public static AdvertLink Of(GameEngine engine) => Links.GetValue(engine, e => new AdvertLink(e));

    /// <summary>The engine's link if it has been made, else null.</summary>
    public static AdvertLink? Find(GameEngine engine) => Links.TryGetValue(engine, out var link) ? link : null;

    /// <summary>Makes a link the run's link of an engine copied with it (the copy of a game at rest).</summary>
    public static void Adopt(GameEngine engine, AdvertLink link) => Links.AddOrUpdate(engine, link);

    /// <summary>The delay before the retry after the given number of consecutive failed loads.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    /// <summary>Registers the handlers, the first time only, and asks for an advert.</summary>
    public void InitializeRewardedAds()
    {
        if (!handlersRegistered)
        {
            handlersRegistered = true;
            Registrations++;
            var ads = Ads;
            ads.RewardedLoaded += loaded;
            ads.RewardedLoadFailed += loadFailed;
            ads.RewardedFailedToDisplay += failedToDisplay;
            ads.RewardedDisplayed += displayed;
            ads.RewardedClicked += clicked;
            ads.RewardedDismissed += dismissed;
            ads.RewardedReceivedReward += rewarded;
        }

        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Ads.LoadRewardedAd(adUnitIdReward);

    public void ShowRewardAd()
    {
        if (Ads.IsRewardedAdReady(adUnitIdReward))
        {
            Ads.ShowRewardedAd(adUnitIdReward);
        }
    }

    public void ShowMediationDebugger() => Ads.ShowMediationDebugger();

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        giveRewardOnClose = false;
        retryAttemptReward = 0;
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        retryAttemptReward++;
        float delay = RetryDelay(retryAttemptReward);
        // A retry still waiting is replaced, never joined by a second: there is one chain.
        waiting = new Retry(this, engine.Clock.Time + delay);
        engine.Invoke(waiting.LoadRewardedAd, delay);
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode) => LoadRewardedAd();

    public void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    public void OnRewardedAdClickedEvent(string adUnitId)
    {
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => giveRewardOnClose = true;

    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        if (giveRewardOnClose)
        {
            engine.Scene.ControllerAs<GameManager>()?.PresentReward();
        }

        LoadRewardedAd();
    }

    /// <summary>The service is ready: the level on screen runs its set-up step.</summary>
    private void OnInitialized() => engine.Scene.ControllerAs<GameManager>()?.adManager?.SetUp();

    /// <summary>One step of the retry chain, called after its delay; a replaced step does nothing.</summary>
    private sealed class Retry(AdvertLink link, double due)
    {
        public double Due { get; } = due;

        public void LoadRewardedAd()
        {
            if (link.waiting == this)
            {
                link.waiting = null;
                link.LoadRewardedAd();
            }
        }
    }
}
