using Salvobox.Engine;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Services;

/// <summary>
/// The game's layer over the rewarded-advert service: it initialises the service once per run, keeps one
/// rewarded advert loaded (retrying failed loads after 2, 4, 8, 16, 32 and then 64 seconds), shows it for a
/// video second chance and hands the reward to the controller on screen when the advert closes.
/// Its handlers stay registered for the whole run, so they look up the controller of whatever level is on
/// screen, and retry through the engine's delayed call, which outlives the level.
/// </summary>
public sealed class AdManager : Behaviour
{
    /// <summary>Adverts are asked for only from this stored level on, never on a new player's first level.</summary>
    public const int FirstAdvertLevel = 2;

    public string adUnitIdReward = "";
    public int retryAttemptReward;
    public bool giveRewardOnClose;
    public bool initial_load;

    private GameEngine? engine;

    private IAdService Ads => engine!.Services.Ads;

    /// <summary>Game time at which the next retry of a failed load is due, if one is waiting.</summary>
    public double? NextRetryAt { get; private set; }

    /// <summary>The delay before the retry after the given number of consecutive failed loads.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    public override void OnCreate()
    {
        engine = Scene.Engine;
        var settings = engine.Services.Settings;
        adUnitIdReward = settings.RewardedAdUnitId;
        var ads = Ads;
        ads.Initialized += SetUp;
        if (!ads.IsInitialized)
        {
            ads.SetDataProcessingOptions(Array.Empty<string>());
            ads.SetHasUserConsent(true);
            ads.SetIsAgeRestrictedUser(false);
            ads.SetDoNotSell(false);
            ads.SetSdkKey(settings.AdSdkKey);
            ads.Initialize();
        }
        else
        {
            SetUp();
        }
    }

    /// <summary>Runs once per level: from the second level on, it makes sure a rewarded advert is on its way.</summary>
    public void SetUp()
    {
        if (initial_load || engine!.Store.GetInt(PlayerKeys.Level) < FirstAdvertLevel)
        {
            return;
        }

        initial_load = true;
        if (!Ads.IsRewardedAdReady(adUnitIdReward))
        {
            InitializeRewardedAds();
        }
    }

    public void InitializeRewardedAds()
    {
        var ads = Ads;
        ads.RewardedLoaded += OnRewardedAdLoadedEvent;
        ads.RewardedLoadFailed += OnRewardedAdFailedEvent;
        ads.RewardedFailedToDisplay += OnRewardedAdFailedToDisplayEvent;
        ads.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        ads.RewardedClicked += OnRewardedAdClickedEvent;
        ads.RewardedDismissed += OnRewardedAdDismissedEvent;
        ads.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        NextRetryAt = null;
        Ads.LoadRewardedAd(adUnitIdReward);
    }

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
        NextRetryAt = engine!.Clock.Time + delay;
        engine.Invoke(this, nameof(LoadRewardedAd), delay);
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
            // The level on screen now, which may not be the one this manager was made for.
            engine!.Scene.Find("GameManager")?.GetComponent<GameManager>()?.PresentReward();
        }

        LoadRewardedAd();
    }
}
