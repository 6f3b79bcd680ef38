using Salvobox.Engine.Storage;
using Salvobox.Game.Controller;

namespace Salvobox.Game.Stats;

/// <summary>
/// The player's counts and each level's record, kept in the player data. Each is counted where it happens
/// (a ball at the volley, a block at its break, gems in the wallet, seconds of play by the timer) and is
/// written into the store without a save of its own: the next save of the game (a spend, a volley that
/// adjusts the difficulty, a win, the end of the run) makes it durable, so nothing saves a frame at a time.
/// </summary>
public sealed class PlayerStats
{
    private readonly PlayContext context;

    /// <summary>Real seconds of play not yet counted as a whole second.</summary>
    private float partSecond;

    public PlayerStats(PlayContext context) => this.context = context;

    private PreferenceStore Store => context.Store;

    /// <summary>The play button of an attempt at the current level; a replay is not an attempt.</summary>
    public void AttemptStarted(LevelAttempt attempt)
    {
        if (!attempt.IsReplay)
        {
            Add(PlayerKeys.LevelAttempts(attempt.LevelId), 1);
        }
    }

    public void BallFired() => Add(PlayerKeys.BallsFired, 1);

    public void BlockBroken() => Add(PlayerKeys.BlocksBroken, 1);

    public void GemsEarned(int gems) => Add(PlayerKeys.GemsEarned, gems);

    public void GemsSpent(int gems) => Add(PlayerKeys.GemsSpent, gems);

    /// <summary>
    /// A win in <paramref name="moves"/> volleys: the level's best result, and for the level's own win (not a
    /// replay's) the count of levels won and of first-try wins.
    /// </summary>
    public void LevelWon(LevelAttempt attempt, int moves)
    {
        string best = PlayerKeys.LevelBest(attempt.LevelId);
        int before = Store.GetInt(best);
        if (moves > 0 && (before <= 0 || moves < before))
        {
            Store.SetInt(best, moves);
        }

        if (attempt.IsReplay)
        {
            return;
        }

        Add(PlayerKeys.LevelsWon, 1);
        if (Store.GetInt(PlayerKeys.LevelAttempts(attempt.LevelId)) == 1)
        {
            Add(PlayerKeys.FirstTryWins, 1);
        }
    }

    /// <summary>Real seconds spent in play; whole seconds go into the store as they fill.</summary>
    public void AddPlayTime(float seconds)
    {
        partSecond += seconds;
        if (partSecond >= 1f)
        {
            int whole = (int)partSecond;
            partSecond -= whole;
            Add(PlayerKeys.SecondsPlayed, whole);
        }
    }

    private void Add(string key, int count) => Store.SetInt(key, PlayerData.AddCapped(Math.Max(Store.GetInt(key), 0), count));
}
