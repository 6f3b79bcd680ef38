using Salvobox.Engine.Services;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Speed;

public class FastForwardTests
{
    private static readonly float[] Angles = [-48.87f, 54.97f, -60.48f];

    /// <summary>Plays the script on level 5, fast-forwarding every volley by the factor; the record and the real frames it took.</summary>
    private static (PlayRecord Record, long Frames) PlayScript(int factor)
    {
        StandInServices? services = null;
        using var game = SalvoboxGame.Start(
            new GameOptions { Level = 5, Moves = Angles },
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
    [InlineData(2)]
    [InlineData(3)]
    public void ScriptedGame_FastForwarded_PlaysTheSameMovesRemainingValuesAndResult(int factor)
    {
        var normal = PlayScript(1);
        var fast = PlayScript(factor);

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
