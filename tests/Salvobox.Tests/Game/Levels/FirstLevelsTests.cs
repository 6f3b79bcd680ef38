/*
 * Plays whole games with the automatic players and checks how they end. FirstLevelsTests runs one
 * game for each opening level and demands a win with nothing left on the board. StrongPlayerTests
 * compares the strong player with the simple one, with a replay of its own moves and with a run
 * that works in parallel. Its last test checks the board cost by itself, working out the expected
 * number from the stack's position.
 */
using Salvobox.Game.Autoplay;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Levels;

/// <summary>The shipped opening levels stay winnable: the strong automatic player wins each of them.</summary>
public class FirstLevelsTests
{
    /// <summary>
    /// CareerTests plays this many levels too, so a higher number lengthens both tests; a career
    /// that wins them all ends on the level after, 31.
    /// </summary>
    public const int Checked = 30;

    public static TheoryData<int> FirstLevels()
    {
        var levels = new TheoryData<int>();
        for (int level = 1; level <= Checked; level++)
        {
            levels.Add(level);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void ShippedLevel_NewPlayer_IsWonByStrongPlayer(int level)
    {
        var player = new StrongPlayer(levelText: null, level, seed: 1) { Parallelism = () => Environment.ProcessorCount };

        var record = player.Play();

        Assert.True(
            record.Outcome == PlayOutcome.Won,
            $"Level {level}: the strong player's game ended {record.Outcome} after moves {string.Join(", ", record.Angles)} with {record.Remaining} left.");
        Assert.Equal(0, record.Remaining);
    }
}

/// <summary>The strong player's choices, replays and board cost.</summary>
public class StrongPlayerTests
{
    /// <summary>A pyramid of strong blocks in the middle of the board, played as level 15.</summary>
    private const string Pyramid =
        "00,00,00,00,00,00,00,00,00,00-00,00,00,00,42,52,00,00,00,00-00,00,00,42,13,13,52,00,00,00-" +
        "00,00,42,13,14,14,13,52,00,00-00,42,13,14,16,16,14,13,52,00-00,00,00,00,00,00,00,00,00,00-" +
        "00,00,00,00,00,00,00,00,00,00-00,00,00,00,00,00,00,00,00,00;150";

    private const int PyramidLevel = 15;

    private static string PyramidText()
    {
        // Level n is line n of the text, so 14 empty levels stand before the pyramid, which goes
        // in at index 14.
        var lines = Enumerable.Repeat(GameHarness.EmptyLevel(), PyramidLevel).ToArray();
        lines[PyramidLevel - 1] = Pyramid;
        return string.Join("\n", lines);
    }

    [Fact]
    public void Pyramid_SimplePlayerLoses_StrongPlayerWins()
    {
        string text = PyramidText();

        var simple = StrongPlayer.PlaySimple(text, PyramidLevel, seed: 1);
        var strong = new StrongPlayer(text, PyramidLevel, seed: 1).Play();

        Assert.Equal(PlayOutcome.Lost, simple.Outcome);
        Assert.True(simple.Remaining > 0);
        Assert.Equal(PlayOutcome.Won, strong.Outcome);
        Assert.Equal(0, strong.Remaining);
    }

    [Theory]
    [InlineData(17, 1)]
    [InlineData(17, 2)]
    [InlineData(28, 1)]
    public void StrongGame_ReplayedFromItsMoves_EndsTheSame(int level, int seed)
    {
        var played = new StrongPlayer(levelText: null, level, seed).Play();

        // Level, seed and angles are all the replay is given, so equal moves and an equal
        // remainder show that nothing else steers a game.
        var replayed = StrongPlayer.Replay(levelText: null, level, seed, played.Angles);

        Assert.Equal(PlayOutcome.Won, played.Outcome);
        Assert.Equal(played.Outcome, replayed.Outcome);
        Assert.Equal(played.Moves, replayed.Moves);
        Assert.Equal(played.Remaining, replayed.Remaining);
    }

    [Fact]
    public void StrongGame_ReplaysRunInParallel_ChoosesTheSameMoves()
    {
        string text = PyramidText();

        var inTurn = new StrongPlayer(text, PyramidLevel, seed: 1).Play();
        // Work done four at a time may finish in a different order. The moves are compared as well
        // as the outcome, since two different games could both be won.
        var atOnce = new StrongPlayer(text, PyramidLevel, seed: 1) { Parallelism = () => 4 }.Play();

        Assert.NotEmpty(inTurn.Moves);
        Assert.Equal(inTurn.Outcome, atOnce.Outcome);
        Assert.Equal(inTurn.Moves, atOnce.Moves);
        Assert.Equal(inTurn.Remaining, atOnce.Remaining);
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(3, 3f)]
    [InlineData(7, 3f)]
    [InlineData(7, 0f)]
    public void Cost_OneStack_CountsItsValueMoreTheNearerTheLossLine(int row, float urgency)
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (row, 4, "13")));
        h.Step();
        var stack = h.StackAt(row, 4);
        int value = stack.Manager().value;

        // Moves until the advance that finds the stack past the loss line (z below -4.8) ends the level.
        float z = stack.Position.Z;
        // The count starts at 1 because the stack is only found past the line on the advance after
        // it crosses. From row 7, z runs -1, -2, -3, -4, -5, which gives 5 moves; with urgency 3
        // the cost is value * (1 + 3 / 5), or 1.6 times the value, and with urgency 0 it is the
        // value alone.
        int movesLeft = 1;
        while (z >= -4.8f)
        {
            z -= 1f;
            movesLeft++;
        }

        Assert.True(value > 0);
        Assert.Equal(value * (1f + urgency / movesLeft), StrongPlayer.Cost(h.Gm, urgency), 3);
    }
}
