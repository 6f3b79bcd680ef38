/*
 * Plays the game from the keyboard on the headless harness: turning the aim with the arrows,
 * firing, and pressing on-screen buttons by letter. Set-up helpers bring a level to the menu, to
 * aiming or to a volley in flight, and the tests then tap or hold keys frame by frame. Results are
 * read from the aim angle, the dotted line, the balls' velocity and the buttons' click counts. A
 * raised touch_lock is taken as the sign that a volley is under way.
 */
using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;
using Salvobox.Game.Turn;
using Salvobox.Tests.Game.Turn;

namespace Salvobox.Tests.Game.Menus;

public class KeyboardPlayTests
{
    private static GameHarness Playing()
    {
        var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        return h;
    }

    /// <summary>The angle the first aim dot shows, seen from the launch point.</summary>
    private static float ShownAngle(GameManager gm)
    {
        var dot = gm.Aims!.GetChild(0).Position;
        var from = gm.BallMarker!.Position;
        // X comes first in Atan2, so 0 is straight ahead along +Z and the angle grows toward +X. A
        // dot 1 to the right and 1 ahead gives 45 degrees, and one 1 to the left and 1 ahead gives
        // -45.
        return MathF.Atan2(dot.X - from.X, dot.Z - from.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void ArrowTap_TurnsTheAimByAFineStep_AndTheDottedLineShowsIt(Key arrow, int sign)
    {
        using var h = Playing();
        var gm = h.Gm;
        float before = gm.aim_angle;

        h.Tap(arrow);
        h.Tap(arrow);

        Assert.Equal(before + sign * 2 * KeyboardControls.KeyAimStep, gm.aim_angle, 4);
        Assert.True(gm.Aims!.ActiveSelf);
        // The dots are compared with the stored angle, so a turn that changes the number but not
        // the drawn line fails here.
        Assert.Equal(gm.aim_angle, ShownAngle(gm), 2);
        Assert.False(gm.touch_lock);
    }

    [Fact]
    public void ArrowHeld_WaitsAMoment_ThenTurnsFasterTheLongerItIsHeld()
    {
        using var h = Playing();
        var gm = h.Gm;
        var angles = new List<float>();

        h.Hold(Key.Right, 90, _ => angles.Add(gm.aim_angle));

        // One fine step at the press, then nothing until the repeat delay (15 frames) has passed.
        Assert.Equal(KeyboardControls.KeyAimStep, angles[0], 4);
        // The callback runs after each frame, so index 0 is the frame of the press and index 14
        // the fifteenth frame, the last one still waiting.
        Assert.Equal(angles[0], angles[14], 4);
        // Both windows span 15 frames, so their turns compare directly as speeds: one soon after
        // the repeat starts, one at the end of the hold.
        float early = angles[40] - angles[25];
        float late = angles[89] - angles[74];
        Assert.True(early > 0f && late > 1.5f * early, $"early {early}, late {late}");
        for (int i = 1; i < angles.Count; i++)
        {
            // The aim may not turn back, nor by more in a frame than the top speed in degrees a
            // second allows at 60 frames a second; 1e-3 covers float rounding. The loop starts at
            // 1, so the fine step of the press is not measured.
            Assert.InRange(angles[i] - angles[i - 1], 0f, KeyboardControls.KeyAimTopSpeed / 60f + 1e-3f);
        }
    }

    [Theory]
    [InlineData(Key.Right, Aim.MaxAimAngle)]
    [InlineData(Key.Left, -Aim.MaxAimAngle)]
    public void ArrowHeldLong_StopsAtTheWidestAim(Key arrow, float widest)
    {
        using var h = Playing();

        h.Hold(arrow, 240);

        Assert.Equal(widest, h.Gm.aim_angle, 4);
        Assert.Equal(widest, ShownAngle(h.Gm), 1);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void FireKey_FiresTheVolleyAlongTheKeyAim(Key fire)
    {
        using var h = Playing();
        var gm = h.Gm;
        h.AimWithArrows(-20f);
        // The arrows stop within half a fine step of -20, so the angle really reached is what the
        // balls are compared with.
        float aim = gm.aim_angle;

        h.Tap(fire);
        h.StepUntil(() => h.Balls().Count >= 3, 60, "the first balls");

        Assert.True(gm.touch_lock);
        Assert.False(gm.Aims!.ActiveSelf);
        Assert.Equal(1, gm.game_shot);
        var velocity = h.Balls()[0].Body().Velocity;
        // Measured from +Z toward +X like the aim, so an aim near -20 must give a velocity with
        // negative X.
        Assert.Equal(aim, MathF.Atan2(velocity.X, velocity.Z) * 180f / MathF.PI, 1);
        // A second press while the volley flies fires nothing more.
        h.Tap(fire);
        Assert.Equal(1, gm.game_shot);
    }

    [Fact]
    public void KeysAndMouse_Mix_ArrowsTurnFromTheMouseAim_AndWaitWhileTheMouseDrags()
    {
        using var h = Playing();
        var gm = h.Gm;
        // A shot by mouse to the right leaves the aim turned, which gives the arrow a start other
        // than 0.
        h.ShootAndRecall(2f, 3f);
        float mouseAim = gm.aim_angle;
        Assert.True(mouseAim > 5f);

        h.Tap(Key.Left);
        Assert.Equal(mouseAim - KeyboardControls.KeyAimStep, gm.aim_angle, 4);

        // The press is held here, so the arrow tap falls inside the drag and must change nothing.
        // Letting go then fires.
        h.PressBoard(-2f, 3f);
        float dragged = gm.aim_angle;
        h.Tap(Key.Right);
        Assert.Equal(dragged, gm.aim_angle, 4);
        h.Release();
        Assert.True(gm.touch_lock);
    }

    /// <summary>Brings the game to the menu, to aiming, or to a volley in flight.</summary>
    private static GameHarness OnScreen(string screen)
    {
        var h = GameHarness.Start(3, MenuMoves.LeftStack);
        if (screen != "menu")
        {
            h.Play();
        }

        // The volley builds on the aiming state reached above; three frames more leave it in
        // flight with the recall button showing.
        if (screen == "volley")
        {
            h.Tap(Key.Space);
            h.Step(3);
        }

        return h;
    }

    private static GameObject? ButtonFor(GameManager gm, Key key) => key switch
    {
        Key.R => gm.b_recall,
        Key.B => gm.b_blast,
        Key.T => gm.b_angle,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };

    [Theory]
    [InlineData("volley", Key.R, true)]
    [InlineData("playing", Key.R, false)]
    [InlineData("menu", Key.R, false)]
    [InlineData("playing", Key.B, true)]
    [InlineData("menu", Key.B, false)]
    [InlineData("playing", Key.T, true)]
    [InlineData("volley", Key.T, true)]
    [InlineData("menu", Key.T, false)]
    public void LetterKeys_PressTheirButton_OnlyWhileItShows(string screen, Key key, bool pressed)
    {
        using var h = OnScreen(screen);
        var button = ButtonFor(h.Gm, key)!.GetComponent<Button>()!;
        int clicks = button.ClickCount;
        // Checks the set-up first: the button must show exactly in the cases where the key is
        // expected to press it.
        Assert.Equal(pressed, button.Owner.ActiveInHierarchy);

        h.Tap(key);

        Assert.Equal(clicks + (pressed ? 1 : 0), button.ClickCount);
    }
}
