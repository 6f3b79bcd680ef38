/*
 * Tests GameRunner, which moves the game forward one simulated frame at a time, so results do not
 * depend on real time. The first two tests use GameHarness to check the length of a frame and the
 * stop at the end of a move. The last one starts SalvoboxGame itself, because it needs a console,
 * and lets a scripted or automatic player run to the end before comparing the game's record with
 * the printed lines.
 */
using Salvobox.Desktop.Services;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game;

/// <summary>The one frame loop: simulated frame time, running to the end of a move and of a scripted game.</summary>
public class GameRunnerTests
{
    [Fact]
    public void SimulatedFrame_LastsOnePeriodOfTheTargetFrameRate()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(10, (0, 4, "11")));
        var clock = h.Engine.Clock;
        Assert.Equal(60, clock.TargetFrameRate);

        h.Step(30);

        Assert.Equal(30, h.Runner.Frames);
        // 30 frames at 60 a second make half a second; the comparison is to 4 decimals because the
        // frame times are added up.
        Assert.Equal(0.5, clock.Time, 4);
    }

    [Fact]
    public void RunToEndOfMove_AfterAVolley_StopsWhenTheBoardHasAdvanced()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(100, (0, 4, "19")));
        h.Step();
        var stack = h.StackAt(0, 4);
        float z = stack.Position.Z;
        h.Play();
        h.Shoot(2f, 3f);
        Assert.True(h.Gm.touch_lock);

        // The shot has locked touch, and the runner must go on until the lock is released, not
        // just until the balls are gone.
        Assert.True(h.Runner.RunToEndOfMove());

        Assert.False(h.Gm.touch_lock);
        Assert.Equal(GameManager.StatePlaying, h.Gm.state);
        // The end of a move brings a surviving stack one unit down the Z axis.
        Assert.Equal(z - 1f, stack.Position.Z, 3);
    }

    /// <summary>Levels 1 to 3 of a text: one weak stack, two weak stacks, a stack a move away from the loss line.</summary>
    private static readonly string Text = string.Join("\n",
        GameHarness.Level(10, (0, 4, "11")),
        GameHarness.Level(10, (0, 2, "11"), (0, 7, "11")),
        GameHarness.Level(900, (7, 0, "19"), (7, 9, "19")));

    /// <summary>
    /// Without a script the automatic player plays. The script "0" is a single move, which leaves
    /// level 2 unfinished, so that record ends as Playing.
    /// </summary>
    [Theory]
    [InlineData(1, null, PlayOutcome.Won)]
    [InlineData(2, "0", PlayOutcome.Playing)]
    [InlineData(3, null, PlayOutcome.Lost)]
    public void ScriptedOrAutomaticGame_PrintsItsRecordLineByLine(int level, string? script, PlayOutcome outcome)
    {
        var console = new StringWriter();
        var moves = script?.Split(',').Select(float.Parse).ToArray();
        // The fixed seed keeps a run repeatable, and the console passed in is where the record
        // gets printed.
        using var game = SalvoboxGame.Start(
            new GameOptions { Level = level, LevelText = Text, Autoplay = script == null, Moves = moves, Seed = 3 },
            StandInServices.InMemory,
            console);

        Assert.True(new GameRunner(game).RunToEnd());

        var record = game.Record!;
        Assert.Equal(outcome, record.Outcome);
        Assert.Equal(level, record.Level);
        if (moves != null)
        {
            Assert.Equal(moves, record.Angles);
        }

        // Trimming removes a carriage return at the end of a line, and the filter leaves out other
        // console output.
        var printed = console.ToString().Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("move: ", StringComparison.Ordinal) || l.StartsWith("result: ", StringComparison.Ordinal));
        Assert.Equal(record.Lines(), printed);
        Assert.NotEmpty(record.Moves);
        if (outcome == PlayOutcome.Won)
        {
            Assert.Equal(0, record.Remaining);
        }
        else
        {
            Assert.True(record.Remaining > 0);
        }
    }
}
