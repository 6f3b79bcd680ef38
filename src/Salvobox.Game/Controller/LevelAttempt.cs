using Salvobox.Engine.Storage;

namespace Salvobox.Game.Controller;

/// <summary>The level this attempt plays, the difficulty its blocks are built with, and whether it is the level's first play.</summary>
public sealed class LevelAttempt
{
    private readonly PlayContext context;

    public LevelAttempt(PlayContext context) => this.context = context;

    public int LevelId { get; private set; } = -1;

    /// <summary>The adaptive difficulty that sets this level's block strengths.</summary>
    public int ThisLevelUserDifficulty { get; private set; }

    /// <summary>This attempt is the level's first play (known from its second volley on).</summary>
    public bool LevelFirstPlay { get; private set; }

    private PreferenceStore Store => context.Store;

    /// <summary>Reads the stored level and the difficulty recorded at its first play, or the current one.</summary>
    public void Read()
    {
        LevelId = Store.GetInt(PlayerKeys.Level);
        int recorded = Store.GetInt(PlayerKeys.LevelDifficulty(LevelId));
        ThisLevelUserDifficulty = recorded == 0 ? Store.GetInt(PlayerKeys.DifficultyAdjust) : Math.Max(recorded, Difficulty.DifficultyFloor);
    }

    public void AdjustDifficulty()
    {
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
