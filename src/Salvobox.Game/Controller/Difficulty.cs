namespace Salvobox.Game.Controller;

/// <summary>
/// The rules of the player's adaptive difficulty (10000 is a factor of 1): it rises after first plays won
/// cleanly and falls, by twice the step of the level's band, after first plays that were reset or needed the
/// second chance.
/// </summary>
public static class Difficulty
{
    public const int DifficultyFloor = 2500;

    /// <summary>The adaptive difficulty of a new player: a factor of 1.</summary>
    public const int NeutralDifficulty = 10000;

    private static readonly (int UpTo, int Step)[] LossSteps =
    {
        (19, -2000), (39, -1500), (59, -1250), (79, -1000), (99, -900), (149, -800), (199, -700),
        (249, -600), (299, -500), (399, -450), (499, -400), (599, -360), (799, -320), (999, -290),
        (1999, -280), (3999, -270), (7999, -260), (11999, -250), (15999, -240), (99998, -230),
    };

    /// <summary>The step for a first play of this level that counts as lost; 0 from level 99999 on.</summary>
    public static int LossStep(int level)
    {
        foreach (var (upTo, step) in LossSteps)
        {
            if (level <= upTo)
            {
                return step;
            }
        }

        return 0;
    }
}
