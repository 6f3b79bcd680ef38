/*
 * Drives the focus with simulated keys, mouse and gamepad, and checks which control holds it and
 * when its ring shows. Each test that needs a game starts its own harness, sends input to it and
 * then reads Controls.Focus.Focused, which is null while the keys go to the board. StickSpeed is
 * checked on its own as a plain function.
 */
using Salvobox.Engine.Input;
using Salvobox.Engine.Ui;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;

namespace Salvobox.Tests.Game.Menus;

public class FocusTests
{
    /// <summary>
    /// Reads the ring from the button itself, because a control can hold the focus while its ring
    /// is hidden, as play does at the start.
    /// </summary>
    private static bool Ringed(GameHarness h, Salvobox.Engine.Scene.GameObject button) => button.GetComponent<Button>()!.Focused;

    [Fact]
    public void Ring_HidesWhileTheMouseIsUsed_AndReturnsWithTheFirstKey()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Step();
        var play = h.Gm.b_play;
        Assert.Same(play, h.Gm.Controls.Focus.Focused);
        Assert.False(Ringed(h, play));

        h.Tap(Key.Tab);
        var settings = h.Gm.b_setting;
        Assert.True(Ringed(h, settings));
        Assert.False(Ringed(h, play));

        // The pointer only moves here, with no press, and the step lets the game see it before the
        // ring is read.
        h.Engine.Input.SetPointer(false, new System.Numerics.Vector2(10f, 10f));
        h.Step();
        Assert.False(Ringed(h, settings));

        // The target of Down is left open: what counts is that whichever button now has the focus
        // shows its ring.
        h.Tap(Key.Down);
        Assert.True(h.Gm.Controls.Focus.Focused!.GetComponent<Button>()!.Focused);
    }

    [Fact]
    public void Tab_OnThePlayHud_ReachesItsButtons_ThenTheBoardFiresAgain()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        Assert.Null(h.Gm.Controls.Focus.Focused);

        h.Tap(Key.Tab);
        Assert.Same(h.Gm.b_reset, h.Gm.Controls.Focus.Focused);
        h.Tap(Key.Tab);
        Assert.Same(h.Gm.b_angle, h.Gm.Controls.Focus.Focused);
        // An aim key takes the focus back to the board, and fire fires.
        h.Tap(Key.Left);
        Assert.Null(h.Gm.Controls.Focus.Focused);
        // With no button focused, Space fires the volley, seen here by touch_lock being set.
        h.Tap(Key.Space);
        Assert.True(h.Gm.touch_lock);
    }

    [Fact]
    public void Tab_WhilePaused_MovesOverThePause_AndShiftTabBack()
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Play();
        h.Tap(Key.Escape);
        Assert.True(h.Gm.Machine.Paused);
        var pause = h.Gm.Screens.Pause;
        Assert.Same(pause.Resume, h.Gm.Controls.Focus.Focused);

        h.Tap(Key.Tab);
        Assert.Same(pause.Restart, h.Gm.Controls.Focus.Focused);
        // Shift is held around the whole Tab tap to reverse it, then let go so that it does not
        // alter the Up that follows.
        h.Engine.Keys.SetKey(Key.Shift, true);
        h.Tap(Key.Tab);
        h.Engine.Keys.SetKey(Key.Shift, false);
        Assert.Same(pause.Resume, h.Gm.Controls.Focus.Focused);
        // Past the start, round to the end.
        h.Tap(Key.Up);
        Assert.Same(pause.QuitGame, h.Gm.Controls.Focus.Focused);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 4f)]
    [InlineData(0.3f, 4.5f)]
    [InlineData(1f, 90f)]
    [InlineData(-1f, -90f)]
    public void StickSpeed_IsFineWhenLight_AndFasterWhenPushed(float lean, float atLeast)
    {
        float speed = GamepadControls.StickSpeed(lean);
        // At full lean the two bounds meet: a lean of 1 must give between 89.99 and 90.
        Assert.True(MathF.Abs(speed) >= MathF.Abs(atLeast) - 0.01f && MathF.Abs(speed) <= 90f, $"{speed}");
        // The sign of 0 is 0, so the 0.1 row demands a speed of exactly 0, while -1 must turn the
        // other way.
        Assert.Equal(MathF.Sign(atLeast), MathF.Sign(speed));
        Assert.True(GamepadControls.StickSpeed(0.4f) < GamepadControls.StickSpeed(0.8f));
    }

    [Fact]
    public void Gamepad_PluggedInMidGame_Aims_AndUnpluggedLetsGo_AndTheHintsFollowTheDevice()
    {
        using var h = GameHarness.Start(1);
        h.Play();
        var pad = h.Engine.Gamepad;
        Assert.Contains("Space", h.Gm.Screens.KeyHint.Text);

        pad.SetConnected(true);
        pad.SetStick(0.6f, 0f);
        h.Step(30);
        float turned = h.Gm.aim_angle;
        Assert.True(turned > 1f, $"{turned}");
        Assert.Contains("A to fire", h.Gm.Screens.KeyHint.Text);

        // The stick is never set back to zero, so an angle unchanged after ten more steps shows
        // that unplugging drops the held lean.
        pad.SetConnected(false);
        h.Step(10);
        Assert.Equal(turned, h.Gm.aim_angle);
        // The hint is read only after a key press, which makes the keyboard the device in use
        // again.
        h.Tap(Key.Left);
        Assert.Contains("Space", h.Gm.Screens.KeyHint.Text);
        Assert.Equal(GameManager.StatePlaying, h.Gm.state);
    }
}
