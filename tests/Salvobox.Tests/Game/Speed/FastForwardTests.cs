using Salvobox.Desktop.Services;
using Salvobox.Engine.Input;
using Salvobox.Engine.Ui;
using Salvobox.Game;
using Salvobox.Game.Autoplay;
using Salvobox.Game.Controller;
using Salvobox.Game.Turn;
using Salvobox.Tests.Game.Menus;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Speed;

public class FastForwardTests
{
    /// <summary>How the player reaches the fast-forward.</summary>
    public enum Press
    {
        /// <summary>A press and release of the pointer on the button.</summary>
        Button,

        /// <summary>The F key.</summary>
        Key,
    }

    /// <summary>One strong stack in the far left corner, out of the way of straight shots.</summary>
    private static readonly string CornerStack = GameHarness.Level(50, (0, 0, "19"));
    private static readonly float[] Angles = [-48.87f, 54.97f, -60.48f];

    /// <summary>
    /// A board whose stacks move and turn every frame, so a move that ended a frame late (or early) would
    /// leave them elsewhere for the next shot.
    /// </summary>
    private static readonly string MovingBoard = GameHarness.Level(
        100, (0, 1, "h4"), (1, 0, "92"), (1, 6, "v3"), (2, 4, "h3"), (3, 8, "15"), (0, 8, "19"));

    /// <summary>
    /// Plays the script, fast-forwarding every volley to the factor with the player's control (a click of the
    /// button, or the F key, once a frame); the record and the real frames it took.
    /// </summary>
    private static (PlayRecord Record, long Frames) PlayScript(int factor, int level, string? levelLine, Press how = Press.Button)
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
                if (volleyOut && game.Speed.FastForward < factor && gm.FastForwardButton.ActiveInHierarchy)
                {
                    if (how == Press.Button)
                    {
                        gm.FastForwardButton.GetComponent<Button>()!.Click();
                    }
                    else
                    {
                        game.Engine.Keys.SetKey(Key.F, true);
                        game.Engine.Keys.SetKey(Key.F, false);
                    }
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
    [InlineData(2, false, Press.Button)]
    [InlineData(3, false, Press.Key)]
    [InlineData(2, true, Press.Key)]
    [InlineData(3, true, Press.Button)]
    public void ScriptedGame_FastForwarded_PlaysTheSameMovesRemainingValuesAndResult(int factor, bool movingBoard, Press how)
    {
        int level = movingBoard ? 20 : 5;
        string? line = movingBoard ? MovingBoard : null;
        var normal = PlayScript(1, level, line);
        var fast = PlayScript(factor, level, line, how);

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

    /// <summary>Presses the fast-forward as the player would, and runs the frame(s) of the press.</summary>
    private static void PressFastForward(GameHarness h, Press how)
    {
        if (how == Press.Key)
        {
            h.Tap(Key.F);
            return;
        }

        h.Press(h.Gm.FastForwardButton.GetComponent<UiElement>()!.Rect.Center);
        h.Release();
    }

    [Theory]
    [InlineData(Press.Button)]
    [InlineData(Press.Key)]
    public void FastForward_ShowsOnlyInAVolley_CyclesOneTwoThree_AndTheMoveEndPutsItBack(Press how)
    {
        using var h = GameHarness.Start(3, CornerStack);
        h.Play();
        var gm = h.Gm;
        var button = gm.FastForwardButton;
        var factor = gm.Screens.PlayHud.FastForwardFactor;
        var clock = h.Engine.Clock;

        // Aiming: nothing is out to fast-forward, by key or by the controller's operation.
        Assert.False(button.ActiveInHierarchy);
        h.Tap(Key.F);
        gm.ToggleFastForward();
        Assert.Equal(1, clock.FastForward);

        h.Shoot(0f, 3f);
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("1x", factor.Text);
        // A button just come on screen lets a stray press go by; the player's press comes later.
        h.Step(20);
        var seen = new List<(int, string)>();
        for (int i = 0; i < 4; i++)
        {
            PressFastForward(h, how);
            seen.Add((clock.FastForward, factor.Text));
        }

        Assert.Equal([(2, "2x"), (3, "3x"), (1, "1x"), (2, "2x")], seen);
        Assert.Equal(TurnPhase.Volley, gm.Machine.Phase);

        // Paused, the control is out of reach: the pause screen covers it and takes the keys.
        gm.Pause.Open(click: true);
        PressFastForward(h, how);
        gm.ToggleFastForward();
        Assert.Equal((2, "2x"), (clock.FastForward, factor.Text));
        gm.Pause.Resume();

        h.StepUntil(() => !gm.touch_lock, 1200, "the move to end");
        Assert.False(button.ActiveInHierarchy);
        Assert.Equal(1, h.Game.Speed.FastForward);
        Assert.Equal(1, clock.FastForward);

        h.Shoot(0f, 3f);
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal("1x", factor.Text);
        Assert.Equal(1, clock.FastForward);
    }
}
