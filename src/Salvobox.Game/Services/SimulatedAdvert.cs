using Salvobox.Engine.Services;

namespace Salvobox.Game.Services;

/// <summary>
/// A rewarded-advert service simulated in time, where no real one stands behind the game: the desktop's
/// stand-in builds on it, and games nobody watches (the automatic players', the tools', the benchmarks') use
/// it as it is. Loads take <see cref="LoadSeconds"/> and fill or fail by the fill rate, drawn from a seeded
/// sequence; a shown advert grants its reward when its countdown of <see cref="AdvertSeconds"/> completes,
/// before the close; closing early grants nothing. A load asked for while one is under way is ignored, as
/// advert services do, so retries never pile up. Time passes only when the runner ticks it. Its screen
/// (<see cref="IAdvertScreen"/>) is drawn by the game's overlay and read by the automatic player.
/// </summary>
public class SimulatedAdvert : IAdService, IAdvertScreen
{
    public const int NoFillError = 204;
    public const int NotReadyError = -5601;

    /// <summary>The desktop's times, which the automatic players' careers keep so that they play as a person who waits.</summary>
    public const float DefaultLoadSeconds = 1.5f;

    public const float DefaultAdvertSeconds = 5f;

    /// <summary>What a watched advert grants; whoever listens decides what it is worth.</summary>
    private static readonly AdReward Granted = new("reward", 1);

    private readonly Random random;
    private float loadRemaining = -1f;
    private string? loadingUnit;
    private string? readyUnit;

    public SimulatedAdvert(float fillRate, float loadSeconds = DefaultLoadSeconds, float advertSeconds = DefaultAdvertSeconds, int seed = 1)
    {
        FillRate = fillRate;
        LoadSeconds = loadSeconds;
        AdvertSeconds = advertSeconds;
        random = new Random(seed);
    }

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; set; }

    public float LoadSeconds { get; }

    public float AdvertSeconds { get; }

    /// <summary>How many sets of handlers answer the close of an advert.</summary>
    public int DismissHandlers => RewardedDismissed?.GetInvocationList().Length ?? 0;

    public event Action? Initialized;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string, int>? RewardedFailedToDisplay;

    public event Action<string>? RewardedDisplayed;

    public event Action<string>? RewardedClicked;

    public event Action<string, AdReward>? RewardedReceivedReward;

    public event Action<string>? RewardedDismissed;

    public bool IsInitialized { get; private set; }

    public string? SdkKey { get; private set; }

    /// <summary>Loads asked for, including those ignored.</summary>
    public int LoadRequests { get; private set; }

    public int ConsecutiveFailures { get; private set; }

    public bool IsLoading => loadingUnit != null;

    /// <summary>The advert on screen, if any.</summary>
    public string? ShowingUnit { get; private set; }

    /// <summary>Seconds of the advert still to watch; 0 once the reward is earned.</summary>
    public float AdvertRemaining { get; private set; }

    public bool RewardEarned { get; private set; }

    public bool DebuggerOpen { get; private set; }

    public int DebuggerOpened { get; private set; }

    /// <summary>The privacy settings change nothing in a simulation; a stand-in may record them.</summary>
    public virtual void SetHasUserConsent(bool consent)
    {
    }

    public virtual void SetIsAgeRestrictedUser(bool restricted)
    {
    }

    public virtual void SetDoNotSell(bool doNotSell)
    {
    }

    public virtual void SetDataProcessingOptions(IReadOnlyList<string> options)
    {
    }

    public void SetSdkKey(string key) => SdkKey = key;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequests++;
        if (!IsInitialized || loadingUnit != null || readyUnit == adUnitId)
        {
            return;
        }

        loadingUnit = adUnitId;
        loadRemaining = LoadSeconds;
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

    /// <summary>The player clicked the advert's body.</summary>
    public void ClickAdvert()
    {
        if (ShowingUnit is string unit)
        {
            RewardedClicked?.Invoke(unit);
        }
    }

    public void CloseAdvert()
    {
        if (ShowingUnit is not string unit)
        {
            return;
        }

        ShowingUnit = null;
        RewardedDismissed?.Invoke(unit);
    }

    public void ShowMediationDebugger()
    {
        DebuggerOpen = true;
        DebuggerOpened++;
    }

    public void CloseMediationDebugger() => DebuggerOpen = false;

    /// <summary>Lets real time pass: loads finish, the advert's countdown runs.</summary>
    public void Tick(float realSeconds)
    {
        if (!(realSeconds > 0f))
        {
            return;
        }

        if (loadingUnit != null)
        {
            loadRemaining -= realSeconds;
            if (loadRemaining <= 0f)
            {
                string unit = loadingUnit;
                loadingUnit = null;
                if (random.NextDouble() < FillRate)
                {
                    ConsecutiveFailures = 0;
                    readyUnit = unit;
                    RewardedLoaded?.Invoke(unit);
                }
                else
                {
                    ConsecutiveFailures++;
                    RewardedLoadFailed?.Invoke(unit, NoFillError);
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
