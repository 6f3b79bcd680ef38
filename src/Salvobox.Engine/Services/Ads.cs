namespace Salvobox.Engine.Services;

/// <summary>What a rewarded advert grants; the game looks only at whether it was granted.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// A rewarded-advert mediation service: initialised once per run with privacy settings and a key, it loads,
/// shows and reports on rewarded adverts through events that stay registered for the whole run.
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    event Action? Initialized;

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string, int>? RewardedFailedToDisplay;

    event Action<string>? RewardedDisplayed;

    event Action<string>? RewardedClicked;

    event Action<string, AdReward>? RewardedReceivedReward;

    event Action<string>? RewardedDismissed;

    void SetHasUserConsent(bool consent);

    void SetIsAgeRestrictedUser(bool restricted);

    void SetDoNotSell(bool doNotSell);

    void SetDataProcessingOptions(IReadOnlyList<string> options);

    void SetSdkKey(string key);

    void Initialize();

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    void ShowMediationDebugger();
}
