/*
 * Checks that a pause stops game time and all that moves with it while buttons still answer, and
 * that play goes on afterwards as if nothing had happened. The main test runs two identical
 * volleys and pauses one: its state must stay put for the pause, then match the other's frame by
 * frame. The other tests cover what may hold the clock, the menu and a hidden game, and the volley
 * speed-up, which must come through hiding unchanged.
 */
using System.Globalization;
using System.Numerics;
using Salvobox.Engine;
using Salvobox.Engine.Rendering;
using Salvobox.Engine.Ui;
using Salvobox.Game.Content;
using Salvobox.Game.Speed;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Speed;

public class PauseTests
{
    /// <summary>A turning hexagon (row 1, column 0), a stack moving sideways (row 2, column 4) and a far stack.</summary>
    private static readonly string Board = GameHarness.Level(30, (1, 0, "92"), (2, 4, "h3"), (0, 8, "19"));

    /// <summary>
    /// After these 20 frames balls must be in flight with more still to launch, or the last check
    /// of the main test finds no change in the ball count.
    /// </summary>
    private const int BeforePause = 20;
    private const int PausedFrames = 60;
    private const int AfterResume = 15;

    /// <summary>
    /// Each name needs its own arm in Read: one without an arm falls to the default and silently
    /// tests game time instead.
    /// </summary>
    public static TheoryData<string> Movers => new()
    {
        "moving stack", "turning hexagon", "balls in flight", "ball trail", "volley launching", "game time",
    };

    private static GameHarness Volley()
    {
        var h = GameHarness.Start(20, Board);
        h.Play();
        h.Shoot(2f, 3f);
        h.Step(BeforePause);
        return h;
    }

    /// <summary>
    /// State is read as text, so that one exact comparison serves positions, rotations, counts and
    /// times alike.
    /// </summary>
    private static string Read(GameHarness h, string mover) => mover switch
    {
        "moving stack" => h.StackAt(2, 4).Position.ToString(),
        "turning hexagon" => h.StackAt(1, 0).GetChild(1).GetChild(0).Rotation.ToString(),
        "balls in flight" => string.Join(";", h.Balls().Select(b => b.Position)),
        "ball trail" => h.Balls()[0].GetComponent<Trail>() is { } t ? $"{t.Count} {t[0]} {t[t.Count - 1]}" : "none",
        "volley launching" => h.Gm.ball_count.ToString(CultureInfo.InvariantCulture),
        _ => h.Engine.Clock.Time.ToString("R", CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Pause_For60Frames_HoldsItStillWhileAButtonAnswersThenItGoesOnAsIfNeverPaused(string mover)
    {
        using var paused = Volley();
        // The twin is not stepped during the pause, so both games stand at the same game moment
        // when the paused one resumes.
        using var twin = Volley();
        var probe = new UiBuilder(paused.Engine.Scene).Button(
            paused.Engine.Scene.Find("Canvas")!, "b_probe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), Color.White);
        string at = Read(paused, mover);
        Assert.Equal(Read(twin, mover), at);

        paused.Game.Speed.Pause(PauseReason.Menu);
        for (int i = 0; i < PausedFrames; i++)
        {
            if (i == PausedFrames / 2)
            {
                paused.Press(probe.GetComponent<UiElement>()!.Rect.Center);
                paused.Release();
                // The click stands for three of the 60 counts: two are added here and one by the
                // loop, so i goes from 30 to 33.
                i += 2;
            }
            else
            {
                paused.Step();
            }

            Assert.Equal(at, Read(paused, mover));
        }

        Assert.Equal(1, probe.GetComponent<Button>()!.ClickCount);
        paused.Game.Speed.Resume(PauseReason.Menu);
        for (int i = 0; i < AfterResume; i++)
        {
            paused.Step();
            twin.Step();
            Assert.Equal(Read(twin, mover), Read(paused, mover));
        }

        // Guards the checks above, which something that never moves would pass as well.
        Assert.NotEqual(at, Read(paused, mover));
    }

    [Fact]
    public void Pause_WithTwoReasons_ResumesOnlyWhenNeitherHolds()
    {
        using var h = GameHarness.Start(1, GameHarness.EmptyLevel());
        var clock = h.Engine.Clock;
        var speed = h.Game.Speed;

        speed.Pause(PauseReason.Menu);
        // Hiding and showing the game ends only its own hold; the menu's is still there, so the
        // clock must stay stopped.
        h.Services.Social.GameShown(false);
        h.Services.Social.GameShown(true);
        double t = clock.Time;
        h.Step(10);
        Assert.True(clock.Paused);
        Assert.Equal(t, clock.Time);

        // The other way round: the menu lets go first and the hidden game keeps the clock stopped.
        h.Services.Social.GameShown(false);
        speed.Resume(PauseReason.Menu);
        h.Step(10);
        Assert.True(clock.Paused);
        Assert.Equal(t, clock.Time);

        h.Services.Social.GameShown(true);
        h.Step();
        Assert.False(clock.Paused);
        Assert.True(clock.Time > t);
    }

    [Fact]
    public void HiddenGame_ShownAgain_KeepsTheSpeedUpWhereItWas()
    {
        using var h = GameHarness.Start(3, GameHarness.Level(50, (0, 0, "19")));
        var clock = h.Engine.Clock;
        h.Play();
        // At 85 degrees the balls zigzag slowly up the box and the volley outlasts the first raise.
        h.Shoot(3f, -7.5f);
        h.StepUntil(() => clock.TimeScale == 1.5f, 600, "the first raise of the speed-up");

        h.Services.Social.GameShown(false);
        // Ten real seconds hidden: running, the volley would have ended (putting the scale back to 1) in three.
        h.Step(600);
        Assert.Equal(1.5f, clock.TimeScale);
        h.Services.Social.GameShown(true);
        Assert.Equal(1.5f, clock.TimeScale);
        // The volley is still out, so the kept scale is that of a move in progress.
        Assert.True(h.Gm.touch_lock);
        h.Step();
        Assert.Equal(1.5f, clock.TimeScale);
    }
}
