/*
 * Checks how the stored `difficulty_adjust` moves from one first play to the next. The step table
 * is tested alone, then `user_difficulty_adjust` is called directly on a started level, then
 * volleys are played to see when the game itself makes the call. The last test carries one level's
 * stored results into the next. The tests share the integer keys in `h.Store`: the previous result
 * picks the direction, the level number picks the size of a loss, and `lvldiff` plus the level
 * number holds what was recorded.
 */
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Turn;

public class DifficultyTests
{
    /// <summary>One small board, used for every level number: a single-line level text serves them all.</summary>
    private static readonly string OneStack = GameHarness.Level(10, (0, 0, "11"));

    /// <summary>
    /// The three values are written after the level has started, so they are what
    /// `user_difficulty_adjust` reads later, not what the board was built with. The count starts at
    /// 7 so that a single increment shows as 8. The caller disposes the harness.
    /// </summary>
    private static GameHarness StartLevel(int level, int difficulty, int previousResult)
    {
        var h = GameHarness.Start(level, levelText: OneStack);
        h.Store.SetInt("difficulty_adjust", difficulty);
        h.Store.SetInt("previous_result", previousResult);
        h.Store.SetInt("total_first_play", 7);
        return h;
    }

    /// <summary>
    /// Each pair of rows is the lowest and highest tested level of one band, so a limit moved by
    /// one level fails here. The last band gives 0: from 99999 on, a loss no longer lowers
    /// anything.
    /// </summary>
    [Theory]
    [InlineData(6, -2000)]
    [InlineData(19, -2000)]
    [InlineData(20, -1500)]
    [InlineData(39, -1500)]
    [InlineData(40, -1250)]
    [InlineData(59, -1250)]
    [InlineData(60, -1000)]
    [InlineData(79, -1000)]
    [InlineData(80, -900)]
    [InlineData(99, -900)]
    [InlineData(100, -800)]
    [InlineData(149, -800)]
    [InlineData(150, -700)]
    [InlineData(199, -700)]
    [InlineData(200, -600)]
    [InlineData(249, -600)]
    [InlineData(250, -500)]
    [InlineData(299, -500)]
    [InlineData(300, -450)]
    [InlineData(399, -450)]
    [InlineData(400, -400)]
    [InlineData(499, -400)]
    [InlineData(500, -360)]
    [InlineData(599, -360)]
    [InlineData(600, -320)]
    [InlineData(799, -320)]
    [InlineData(800, -290)]
    [InlineData(999, -290)]
    [InlineData(1000, -280)]
    [InlineData(1999, -280)]
    [InlineData(2000, -270)]
    [InlineData(3999, -270)]
    [InlineData(4000, -260)]
    [InlineData(7999, -260)]
    [InlineData(8000, -250)]
    [InlineData(11999, -250)]
    [InlineData(12000, -240)]
    [InlineData(15999, -240)]
    [InlineData(16000, -230)]
    [InlineData(99998, -230)]
    [InlineData(99999, 0)]
    [InlineData(250000, 0)]
    public void LossStep_BandLimitsAreInclusive(int level, int step)
    {
        Assert.Equal(step, Difficulty.LossStep(level));
    }

    /// <summary>
    /// The floor of 2500 applies after the change: level 12 at 5000 with a loss gives 5000 + 2 *
    /// -2000 = 1000, which is raised to 2500. Levels 249 and 250 show the band change through the
    /// whole calculation: 10000 - 1200 = 8800 against 10000 - 1000 = 9000.
    /// </summary>
    [Theory]
    // Below level 6 the value is kept, but never below the floor.
    [InlineData(5, 10000, 1, 10000)]
    [InlineData(5, 10000, -1, 10000)]
    [InlineData(5, 2000, -1, 2500)]
    [InlineData(1, 2499, 1, 2500)]
    // A clean win raises it by 1000; a lost first play lowers it by twice the band's step.
    [InlineData(12, 10000, 1, 11000)]
    [InlineData(12, 5000, -1, 2500)]
    [InlineData(6, 10000, -1, 6000)]
    [InlineData(249, 10000, -1, 8800)]
    [InlineData(250, 10000, -1, 9000)]
    [InlineData(299, 10000, -1, 9000)]
    [InlineData(300, 10000, -1, 9100)]
    [InlineData(99998, 10000, -1, 9540)]
    [InlineData(99999, 10000, -1, 10000)]
    // Any other previous result changes nothing.
    [InlineData(12, 10000, 0, 10000)]
    [InlineData(12, 8000, 2, 8000)]
    public void FirstPlay_AdjustsAndRecordsTheDifficulty(int level, int difficulty, int previousResult, int expected)
    {
        using var h = StartLevel(level, difficulty, previousResult);

        h.Gm.user_difficulty_adjust();

        Assert.True(h.Gm.level_first_play);
        Assert.Equal(expected, h.Store.GetInt("difficulty_adjust"));
        // The adjusted value goes to two places: the running difficulty for later levels, and this
        // level's own record.
        Assert.Equal(expected, h.Store.GetInt("lvldiff" + level));
        Assert.Equal(8, h.Store.GetInt("total_first_play"));
        // The adjustment reads the previous result but leaves it in place.
        Assert.Equal(previousResult, h.Store.GetInt("previous_result"));
    }

    /// <summary>
    /// A recorded `lvldiff12` marks the level as already played. It has to be seeded before the
    /// start, because `this_level_user_difficulty` is taken while the level loads. The values
    /// stored afterwards would give 11000 and a count of 8 if this were treated as a first play.
    /// </summary>
    [Fact]
    public void Replay_WritesNothingAndBuildsWithTheRecordedValue()
    {
        using var h = GameHarness.Start(12, levelText: OneStack, seed: s => s.SetInt("lvldiff12", 7000));
        Assert.Equal(7000, h.Gm.this_level_user_difficulty);
        h.Store.SetInt("difficulty_adjust", 10000);
        h.Store.SetInt("previous_result", 1);
        h.Store.SetInt("total_first_play", 7);

        h.Gm.user_difficulty_adjust();

        Assert.False(h.Gm.level_first_play);
        Assert.Equal(10000, h.Store.GetInt("difficulty_adjust"));
        Assert.Equal(7000, h.Store.GetInt("lvldiff12"));
        Assert.Equal(7, h.Store.GetInt("total_first_play"));
    }

    /// <summary>
    /// The first volley leaves everything untouched, with `lvldiff12` still reading 0 for "not
    /// recorded". The second applies the clean win, 10000 + 1000 = 11000. A third must not apply it
    /// again, which would show as 12000 and a count of 9.
    /// </summary>
    [Fact]
    public void SecondVolley_IsWhereTheFirstPlayIsCounted()
    {
        using var h = StartLevel(12, 10000, 1);
        h.Play();

        h.ShootAndRecall();
        Assert.Equal(1, h.Gm.game_shot);
        Assert.Equal(0, h.Store.GetInt("lvldiff12"));
        Assert.Equal(7, h.Store.GetInt("total_first_play"));
        Assert.False(h.Gm.level_first_play);

        h.ShootAndRecall();
        Assert.Equal(11000, h.Store.GetInt("lvldiff12"));
        Assert.Equal(11000, h.Store.GetInt("difficulty_adjust"));
        Assert.Equal(8, h.Store.GetInt("total_first_play"));
        Assert.True(h.Gm.level_first_play);

        // Later volleys of the same attempt leave it alone.
        h.ShootAndRecall();
        Assert.Equal(3, h.Gm.game_shot);
        Assert.Equal(11000, h.Store.GetInt("difficulty_adjust"));
        Assert.Equal(8, h.Store.GetInt("total_first_play"));
    }

    /// <summary>
    /// Plays levels 6 and 7 in full, handing the stored data of the first to the second, so the -1
    /// has to be written by the game and not by the test.
    /// </summary>
    [Fact]
    public void FirstPlayLostForGood_RecordsMinusOne_SoTheNextFirstPlayLowersTheDifficulty()
    {
        // Two stacks of 900 in the nearest row: no volley clears them, and the second chance only delays the loss.
        string hopeless = GameHarness.Level(900, (7, 0, "19"), (7, 9, "19"));
        // Five empty levels come first so that the hopeless board is both the sixth and the
        // seventh line, matching the level numbers played below.
        string text = string.Join("\n", Enumerable.Repeat(GameHarness.EmptyLevel(), 5).Append(hopeless).Append(hopeless));
        var data = new Dictionary<string, int>
        {
            [PlayerKeys.SessionCount] = 1,
            [PlayerKeys.PreviousResult] = 1,
            [PlayerKeys.DifficultyAdjust] = 10000,
            [PlayerKeys.FreeBlast] = 1,
        };
        // Each call starts a separate game whose store is filled from `from`; nothing else passes
        // between the two plays.
        PlayRecord PlayFirst(int level, IReadOnlyDictionary<string, int> from) => StrongPlayer.PlaySimple(new GameOptions
        {
            Level = level,
            LevelText = text,
            SecondChance = true,
            Seeder = s =>
            {
                foreach (var (k, v) in from)
                {
                    s.SetInt(k, v);
                }
            },
        });

        var six = PlayFirst(6, data);
        var seven = PlayFirst(7, six.PlayerData);

        // Level 6 is still adjusted upwards, 10000 + 1000, because the result it reads is the
        // seeded 1; its own loss only counts for the next level.
        Assert.Equal((PlayOutcome.Lost, 11000), (six.Outcome, six.PlayerData[PlayerKeys.LevelDifficulty(6)]));
        Assert.NotNull(six.SecondChanceAfter);
        Assert.Equal(-1, six.PlayerData[PlayerKeys.PreviousResult]);
        // With a step of -2000 for level 7 this is 11000 - 4000 = 7000.
        Assert.Equal(11000 + (2 * Difficulty.LossStep(7)), seven.PlayerData[PlayerKeys.LevelDifficulty(7)]);
    }
}
