using Salvobox.Game.Controller;

namespace Salvobox.Game.Autoplay;

/// <summary>How the level checker and the editor's live check set up a game of one level on its own.</summary>
public static class CheckedGame
{
    /// <summary>A level built at the given difficulty for a player whose last first play was won.</summary>
    public static GameOptions AtDifficulty(string levelText, int level, int difficulty, int seed) => new()
    {
        Level = level,
        LevelText = levelText,
        Seed = seed,
        Seeder = store =>
        {
            store.SetInt(PlayerKeys.SessionCount, 1);
            store.SetInt(PlayerKeys.Gem, 200);
            store.SetInt(PlayerKeys.PreviousResult, 1);
            store.SetInt(PlayerKeys.DifficultyAdjust, difficulty);
        },
    };
}
