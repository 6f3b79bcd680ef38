using Salvobox.Desktop.Services;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Speed;

public class FastForwardTests
{
    private static readonly float[] Angles = [-48.87f, 54.97f, -60.48f];

    /// <summary>
    /// A board whose stacks move and turn every frame, so a move that ended a frame late (or early) would
    /// leave them elsewhere for the next shot.
    /// </summary>
    private static readonly string MovingBoard = GameHarness.Level(
        100, (0, 1, "h4"), (1, 0, "92"), (1, 6, "v3"), (2, 4, "h3"), (3, 8, "15"), (0, 8, "19"));

    /// <summary>Plays the script, fast-forwarding every volley by the factor; the record and the real frames it took.</summary>
    private static (PlayRecord Record, long Frames) PlayScript(int factor, int level, string? levelLine)
    {
        StandInServices? services = null;
        string? levelText = levelLine == null ? null : string.Join("\n", Enumerable.Repeat(levelLine, level));
        using var game = SalvoboxGame.Start(
            new GameOptions { Level = level, LevelText = levelText, Moves = Angles },
            log => (services = StandInServices.Create(new StandInOptions(null, ServiceSettingsFile.StandIn, new AdStandInSettings()), log)).Registry,
            console: null);
        var runner = new GameRunner(game, services!.Tick);
        while (!game.Finished && runner.Frames < GameRunner.MaxFrames)
        {
            if (game.Controller is { } gm)
            {
                bool volleyOut = gm.touch_lock && gm.ball_count < gm.total_ball_count;
                if (volleyOut && game.Speed.FastForward == 1)
                {
                    game.Speed.SetFastForward(factor);
                }
                else if (gm.state == GameManager.StatePlaying && !gm.touch_lock)
                {
                    // Taking aim again: the move's end put the fast-forward back.
                    Assert.Equal(1, game.Speed.FastForward);
                }
            }

            runner.Step();
        }

        Assert.True(game.Finished);
        return (game.Record!, runner.Frames);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void ScriptedGame_FastForwarded_PlaysTheSameMovesRemainingValuesAndResult(int factor, bool movingBoard)
    {
        int level = movingBoard ? 20 : 5;
        string? line = movingBoard ? MovingBoard : null;
        var normal = PlayScript(1, level, line);
        var fast = PlayScript(factor, level, line);

        Assert.Equal(Angles.Length, normal.Record.Moves.Count);
        Assert.Equal(normal.Record.Lines(), fast.Record.Lines());
        Assert.Equal(normal.Record, fast.Record);
        // The volleys really ran faster: fewer real frames for the same game.
        Assert.True(fast.Frames < normal.Frames - 60 * (factor - 1), $"{fast.Frames} frames at {factor}x, {normal.Frames} at 1x");
    }

    [Fact]
    public void FastForwardControl_CyclesOneTwoThreeAndTheMoveEndPutsItBack()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel());
        var speed = h.Game.Speed;
        Assert.Equal(new[] { 2, 3, 1, 2 }, new[] { speed.CycleFastForward(), speed.CycleFastForward(), speed.CycleFastForward(), speed.CycleFastForward() });
        Assert.Equal(2, h.Engine.Clock.FastForward);
        speed.EndMove();
        Assert.Equal(1, h.Engine.Clock.FastForward);
    }
}
