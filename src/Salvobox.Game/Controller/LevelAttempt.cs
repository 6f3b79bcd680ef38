using Salvobox.Engine.Storage;

namespace Salvobox.Game.Controller;

/// <summary>
/// The level this attempt plays, the difficulty its blocks are built with, and whether it is the level's first
/// play or a replay of a won level from the map.
/// </summary>
public sealed class LevelAttempt
{
    private readonly PlayContext context;
    private readonly ReplayRequest replay;

    public LevelAttempt(PlayContext context, ReplayRequest replay)
    {
        this.context = context;
        this.replay = replay;
    }

    public int LevelId { get; private set; } = -1;

    /// <summary>The adaptive difficulty that sets this level's block strengths.</summary>
    public int ThisLevelUserDifficulty { get; private set; }

    /// <summary>This attempt is the level's first play (known from its second volley on).</summary>
    public bool LevelFirstPlay { get; private set; }

    /// <summary>
    /// A won level played again: built with the difficulty recorded at its first play, it records nothing but
    /// its best result (no difficulty, previous result, level, gems or reports).
    /// </summary>
    public bool IsReplay { get; private set; }

    private PreferenceStore Store => context.Store;

    /// <summary>
    /// Reads the stored level, or the won level asked for replay, and the difficulty recorded at its first
    /// play, or the current one for a level that had none (a level won with one volley).
    /// </summary>
    public void Read()
    {
        int current = Store.GetInt(PlayerKeys.Level);
        IsReplay = replay.Level >= 1 && replay.Level < current;
        LevelId = IsReplay ? replay.Level : current;
        PlayerKeys.PrepareLevel(LevelId);
        int recorded = Store.GetInt(PlayerKeys.LevelDifficulty(LevelId));
        ThisLevelUserDifficulty = recorded == 0 ? Store.GetInt(PlayerKeys.DifficultyAdjust) : Math.Max(recorded, Difficulty.DifficultyFloor);
    }

    /// <summary>The replay is over: the next scene plays the current level.</summary>
    public void EndReplay() => replay.End();

    public void AdjustDifficulty()
    {
        if (IsReplay)
        {
            return;
        }

        float a = Store.GetInt(PlayerKeys.DifficultyAdjust);
        int t = Store.GetInt(PlayerKeys.TotalFirstPlay);
        string levelKey = PlayerKeys.LevelDifficulty(LevelId);
        if (Store.GetInt(levelKey) != 0)
        {
            return;
        }

        LevelFirstPlay = true;
        if (LevelId >= 6)
        {
            int previous = Store.GetInt(PlayerKeys.PreviousResult);
            if (previous == 1)
            {
                a += 1000;
            }
            else if (previous == -1)
            {
                a += 2 * Difficulty.LossStep(LevelId);
            }
        }

        Store.SetInt(PlayerKeys.TotalFirstPlay, PlayerData.AddCapped(t, 1));
        int v = (int)MathF.Max(a, Difficulty.DifficultyFloor);
        Store.SetInt(PlayerKeys.DifficultyAdjust, v);
        Store.SetInt(levelKey, v);
        Store.Save();
    }
}
