using Salvobox.Engine.Scene;
using Salvobox.Engine.Services;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Services;

/// <summary>
/// The game's layer over the rewarded-advert service, one per level: it initialises the service once per run,
/// makes sure a rewarded advert is on its way from the second level on, shows it for a video second chance
/// and opens the mediation debugger. What must outlive the level (the handlers, the retry chain of failed
/// loads, the reward on its way) is the run's <see cref="AdvertLink"/>, to which it delegates.
/// </summary>
public sealed class AdManager : Behaviour
{
    /// <summary>Adverts are asked for only from this stored level on, never on a new player's first level.</summary>
    public const int FirstAdvertLevel = 2;

    public string adUnitIdReward = "";
    public bool initial_load;

    private AdvertLink? link;

    /// <summary>Consecutive failed loads since the last successful one (the run's count).</summary>
    public int retryAttemptReward => Link.retryAttemptReward;

    /// <summary>True once the advert being shown granted its reward, until the next one has loaded.</summary>
    public bool giveRewardOnClose => Link.giveRewardOnClose;

    /// <summary>Game time at which the next retry of a failed load is due, if one is waiting.</summary>
    public double? NextRetryAt => Link.NextRetryAt;

    private AdvertLink Link => link ?? throw new InvalidOperationException("The advert manager has not been created yet.");

    /// <summary>The delay before the retry after the given number of consecutive failed loads.</summary>
    public static float RetryDelay(int failures) => AdvertLink.RetryDelay(failures);

    public override void OnCreate()
    {
        var engine = Scene.Engine;
        link = AdvertLink.Of(engine);
        var settings = engine.Services.Settings;
        adUnitIdReward = settings.RewardedAdUnitId;
        var ads = engine.Services.Ads;
        if (!ads.IsInitialized)
        {
            // The link runs the set-up step of the level on screen when the service reports that it is ready.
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
        if (initial_load || Scene.Engine.Store.GetInt(PlayerKeys.Level) < FirstAdvertLevel)
        {
            return;
        }

        initial_load = true;
        if (!Scene.Engine.Services.Ads.IsRewardedAdReady(adUnitIdReward))
        {
            InitializeRewardedAds();
        }
    }

    public void InitializeRewardedAds() => Link.InitializeRewardedAds();

    public void LoadRewardedAd() => Link.LoadRewardedAd();

    public void ShowRewardAd() => Link.ShowRewardAd();

    public void ShowMediationDebugger() => Link.ShowMediationDebugger();

    public void OnRewardedAdLoadedEvent(string adUnitId) => Link.OnRewardedAdLoadedEvent(adUnitId);

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode) => Link.OnRewardedAdFailedEvent(adUnitId, errorCode);

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode) => Link.OnRewardedAdFailedToDisplayEvent(adUnitId, errorCode);

    public void OnRewardedAdDisplayedEvent(string adUnitId) => Link.OnRewardedAdDisplayedEvent(adUnitId);

    public void OnRewardedAdClickedEvent(string adUnitId) => Link.OnRewardedAdClickedEvent(adUnitId);

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => Link.OnRewardedAdReceivedRewardEvent(adUnitId, reward);

    public void OnRewardedAdDismissedEvent(string adUnitId) => Link.OnRewardedAdDismissedEvent(adUnitId);
}
