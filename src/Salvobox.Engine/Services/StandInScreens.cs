namespace Salvobox.Engine.Services;

/// <summary>
/// What the game's stand-in advert and debugger screens show, and the player's answers on them. A real
/// advert service draws its own screens and has none.
/// </summary>
public interface IAdvertScreen
{
    bool IsInitialized { get; }

    string? SdkKey { get; }

    /// <summary>The advert on screen, if any.</summary>
    string? ShowingUnit { get; }

    /// <summary>Seconds of the advert still to watch; 0 once the reward is earned.</summary>
    float AdvertRemaining { get; }

    bool RewardEarned { get; }

    bool IsLoading { get; }

    float FillRate { get; }

    bool DebuggerOpen { get; }

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>The player closed the advert: early, with nothing granted, or after the countdown.</summary>
    void CloseAdvert();

    void CloseMediationDebugger();
}

/// <summary>What the stand-in leaderboard screen shows, and its close button.</summary>
public interface ILeaderboardScreen
{
    bool IsOpen { get; }

    /// <summary>The best score of each board, by board identifier.</summary>
    IReadOnlyDictionary<string, int> Best { get; }

    void Close();
}

/// <summary>What the stand-in rating prompt shows, and the player's answers on it.</summary>
public interface IRatingScreen
{
    bool IsOpen { get; }

    void Rate(int stars);

    void NotNow();
}

/// <summary>The stand-in screens the game draws for services that have no screens of their own here.</summary>
public sealed record StandInScreens(IAdvertScreen? Advert, ILeaderboardScreen? Leaderboard, IRatingScreen? Rating)
{
    public static readonly StandInScreens None = new(null, null, null);
}
