using Salvobox.Engine.Services;

namespace Salvobox.Game.Autoplay;

/// <summary>
/// The rewarded-advert service of a game nobody watches. Every load ends after <see cref="LoadSeconds"/>,
/// filled or not as set, and a shown advert grants its reward after <see cref="AdvertSeconds"/>, both counted
/// in the seconds its runner ticks. The automatic player watches and closes it through
/// <see cref="IAdvertScreen"/>, as it would any advert with a screen. The times are the desktop's, so a career
/// plays as a player who waits for every video would. A load asked for while one is under way is ignored.
/// </summary>
public sealed class UnattendedAdvert : IAdService, IAdvertScreen
{
    public const int NoFillError = 204;
    public const int NotReadyError = -5601;

    private static readonly AdReward Granted = new("reward", 1);

    private float loadLeft;
    private string? loadingUnit;
    private string? readyUnit;

    public UnattendedAdvert(bool fills = true, float loadSeconds = 1.5f, float advertSeconds = 5f)
    {
        Fills = fills;
        LoadSeconds = loadSeconds;
        AdvertSeconds = advertSeconds;
    }

    public bool Fills { get; }

    public float LoadSeconds { get; }

    public float AdvertSeconds { get; }

    /// <summary>Loads asked for, including those ignored.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>How many sets of handlers answer the close of an advert.</summary>
    public int DismissHandlers => RewardedDismissed?.GetInvocationList().Length ?? 0;

    public event Action? Initialized;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string, int>? RewardedFailedToDisplay;

    public event Action<string>? RewardedDisplayed;

    /// <summary>Nobody clicks an unattended advert.</summary>
    public event Action<string>? RewardedClicked
    {
        add { }
        remove { }
    }

    public event Action<string, AdReward>? RewardedReceivedReward;

    public event Action<string>? RewardedDismissed;

    public bool IsInitialized { get; private set; }

    public string? SdkKey { get; private set; }

    public string? ShowingUnit { get; private set; }

    public float AdvertRemaining { get; private set; }

    public bool RewardEarned { get; private set; }

    public bool IsLoading => loadingUnit != null;

    public float FillRate => Fills ? 1f : 0f;

    public bool DebuggerOpen => false;

    public void SetHasUserConsent(bool consent)
    {
    }

    public void SetIsAgeRestrictedUser(bool restricted)
    {
    }

    public void SetDoNotSell(bool doNotSell)
    {
    }

    public void SetDataProcessingOptions(IReadOnlyList<string> options)
    {
    }

    public void SetSdkKey(string key) => SdkKey = key;

    public void Initialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }
    }

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequests++;
        if (IsInitialized && loadingUnit == null && readyUnit != adUnitId)
        {
            loadingUnit = adUnitId;
            loadLeft = LoadSeconds;
        }
    }

    public bool IsRewardedAdReady(string adUnitId) => readyUnit == adUnitId && ShowingUnit == null;

    public void ShowRewardedAd(string adUnitId)
    {
        if (!IsRewardedAdReady(adUnitId))
        {
            RewardedFailedToDisplay?.Invoke(adUnitId, NotReadyError);
            return;
        }

        readyUnit = null;
        ShowingUnit = adUnitId;
        AdvertRemaining = AdvertSeconds;
        RewardEarned = false;
        RewardedDisplayed?.Invoke(adUnitId);
    }

    public void CloseAdvert()
    {
        if (ShowingUnit is string unit)
        {
            ShowingUnit = null;
            RewardedDismissed?.Invoke(unit);
        }
    }

    /// <summary>Nobody reads a debugger here.</summary>
    public void ShowMediationDebugger()
    {
    }

    public void CloseMediationDebugger()
    {
    }

    /// <summary>Lets the runner's seconds pass: a load ends, the advert's countdown runs.</summary>
    public void Tick(float realSeconds)
    {
        if (!(realSeconds > 0f))
        {
            return;
        }

        if (loadingUnit is string loading)
        {
            loadLeft -= realSeconds;
            if (loadLeft <= 0f)
            {
                loadingUnit = null;
                if (Fills)
                {
                    readyUnit = loading;
                    RewardedLoaded?.Invoke(loading);
                }
                else
                {
                    RewardedLoadFailed?.Invoke(loading, NoFillError);
                }
            }
        }

        if (ShowingUnit is string showing && !RewardEarned)
        {
            AdvertRemaining = MathF.Max(0f, AdvertRemaining - realSeconds);
            if (AdvertRemaining <= 0f)
            {
                RewardEarned = true;
                RewardedReceivedReward?.Invoke(showing, Granted);
            }
        }
    }
}
