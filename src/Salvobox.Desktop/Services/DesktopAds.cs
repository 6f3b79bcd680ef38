using Salvobox.Engine.Services;

namespace Salvobox.Desktop.Services;

/// <summary>How the desktop advert stand-in behaves: how often a load fills, how long loading and an advert take.</summary>
public sealed record AdStandInSettings(float FillRate = 0.85f, float LoadSeconds = 1.5f, float AdvertSeconds = 5f, int Seed = 1);

/// <summary>
/// The desktop stand-in for the rewarded-advert service. Loads take a short simulated time and fill or fail
/// by the fill rate; a shown advert covers the game with a labelled stand-in and a countdown; the reward is
/// granted when the countdown completes, before the close; closing early grants nothing. A load asked for
/// while one is already under way is ignored, as advert services do, so retries never pile up.
/// Simulated time passes only when the host ticks it.
/// </summary>
public sealed class DesktopAds : IAdService, IAdvertScreen
{
    public const int NoFillError = 204;
    public const int NotReadyError = -5601;

    /// <summary>What a watched stand-in advert grants; whoever listens decides what it is worth.</summary>
    private static readonly AdReward Granted = new("reward", 1);

    private readonly AdStandInSettings settings;
    private readonly Random random;
    private float loadRemaining = -1f;
    private string? loadingUnit;
    private string? readyUnit;

    public DesktopAds(AdStandInSettings settings)
    {
        this.settings = settings;
        FillRate = settings.FillRate;
        random = new Random(settings.Seed);
    }

    /// <summary>Share of loads that fill, 0 to 1; starts at the settings' value.</summary>
    public float FillRate { get; set; }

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

    public bool HasUserConsent { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool DoNotSell { get; private set; }

    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public string? SdkKey { get; private set; }

    public AdStandInSettings Settings => settings;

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

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetDataProcessingOptions(IReadOnlyList<string> options) => DataProcessingOptions = options.ToArray();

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
        loadRemaining = settings.LoadSeconds;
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
        AdvertRemaining = settings.AdvertSeconds;
        RewardEarned = false;
        RewardedDisplayed?.Invoke(adUnitId);
    }

    /// <summary>The player clicked the stand-in advert's body.</summary>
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

    /// <summary>Lets real time pass for the stand-in: loads finish, the advert's countdown runs.</summary>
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
