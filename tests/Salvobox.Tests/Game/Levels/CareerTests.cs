using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Levels;

/// <summary>Careers: levels in order from a fresh player file, second chances by video, tries again on a loss.</summary>
public class CareerTests
{
    /// <summary>Levels 1 and 2 hold one weak stack each; level 3 two stacks of 900 strength in the nearest row.</summary>
    private static readonly string Text = string.Join("\n",
        GameHarness.Level(10, (0, 4, "11")),
        GameHarness.Level(10, (0, 5, "11")),
        GameHarness.Level(900, (7, 0, "19"), (7, 9, "19")));

    [Fact]
    public void HopelessLevel_EachAttemptTakesTheSecondChance_ThenTheCareerIsStuck()
    {
        var career = new Career(Text, AutoPlayerKind.Simple, seed: 1) { MaxAttempts = 2 };

        var levels = career.Play(3);

        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        Assert.True(levels[0].Won && levels[1].Won);
        var stuck = levels[2];
        Assert.False(stuck.Won);
        Assert.Equal(2, stuck.Attempts.Count);
        Assert.All(stuck.Attempts, a =>
        {
            Assert.Equal(PlayOutcome.Lost, a.Outcome);
            // The nearest row stands at z = -1: the fifth advance finds it past the loss line; pushed back three
            // rows, the board is lost again three moves later.
            Assert.Equal(5, a.SecondChanceAfter);
            Assert.Equal(8, a.Moves.Count);
        });

        // The player data carried from attempt to attempt: 3 gems a win, the level still 3 after the losses,
        // and the second attempt built at the difficulty the first play recorded.
        Assert.Equal(206, career.PlayerData[PlayerKeys.Gem]);
        Assert.Equal(3, career.PlayerData[PlayerKeys.Level]);
        Assert.Equal(career.PlayerData[PlayerKeys.LevelDifficulty(3)], stuck.Attempts[1].Difficulty);
    }

    [Fact]
    public void ShippedLevels_StrongCareerWithSeed1_WinsEachOfTheFirst30()
    {
        var career = new Career(levelText: null, AutoPlayerKind.Strong, seed: 1)
        {
            MaxAttempts = 3,
            Parallelism = () => Environment.ProcessorCount,
        };

        var levels = career.Play(FirstLevelsTests.Checked);

        Assert.Equal(FirstLevelsTests.Checked, levels.Count);
        Assert.All(levels, l => Assert.True(l.Won, $"Level {l.Level} at difficulty {l.Difficulty}: {string.Join("; ", l.Attempts.Select(a => a.ResultLine))}"));
        Assert.Equal(FirstLevelsTests.Checked + 1, career.PlayerData[PlayerKeys.Level]);
    }
}
