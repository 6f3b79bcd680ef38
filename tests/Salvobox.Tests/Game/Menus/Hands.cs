using Salvobox.Engine.Input;
using Salvobox.Engine.Scene;
using Salvobox.Game.Controller;

namespace Salvobox.Tests.Game.Menus;

/// <summary>A player's hands on the keyboard alone or on a gamepad alone, on top of the headless harness.</summary>
public sealed class Hands
{
    private readonly GameHarness h;

    public Hands(GameHarness h, bool pad)
    {
        this.h = h;
        Pad = pad;
        if (pad)
        {
            h.Engine.Gamepad.SetConnected(true);
        }
    }

    public bool Pad { get; }

    public void Next() => Tap(Key.Tab, PadButton.Down);

    public void Confirm() => Tap(Key.Enter, PadButton.A);

    public void Back() => Tap(Key.Escape, PadButton.B);

    public void Fire() => Tap(Key.Space, PadButton.A);

    public void Recall() => Tap(Key.R, PadButton.X);

    public void Pause() => Tap(Key.P, PadButton.Start);

    public void Left() => Tap(Key.Left, PadButton.Left);

    public void Right() => Tap(Key.Right, PadButton.Right);

    /// <summary>Moves the focus along until it is on the button (or slider), as a player watching the ring would; fails if it never gets there.</summary>
    public void FocusOn(GameObject button)
    {
        for (int i = 0; i < 20 && !ReferenceEquals(h.Gm.Controls.Focus.Focused, button); i++)
        {
            Next();
        }

        Assert.Same(button, h.Gm.Controls.Focus.Focused);
    }

    /// <summary>Focuses the button and presses it.</summary>
    public void Press(GameObject button)
    {
        FocusOn(button);
        Confirm();
    }

    /// <summary>Presses play and waits for the aim.</summary>
    public void Play()
    {
        Press(h.Gm.b_play);
        h.StepUntil(() => h.Gm.state == GameManager.StatePlaying && !h.Gm.touch_lock, 200, "aiming");
    }

    /// <summary>Fires, and recalls a volley that takes long; returns when the move has ended.</summary>
    public void FireAndWait()
    {
        var gm = h.Gm;
        Fire();
        Assert.True(gm.touch_lock, "the volley did not fire");
        if (!h.Runner.RunUntil(() => !gm.touch_lock || gm.state != GameManager.StatePlaying, 60 * 10))
        {
            Recall();
            h.StepUntil(() => !gm.touch_lock || gm.state != GameManager.StatePlaying, 900, "the recalled move to end");
        }
    }

    private void Tap(Key key, PadButton button)
    {
        if (Pad)
        {
            h.Engine.Gamepad.SetButton(button, true);
            h.Engine.Gamepad.SetButton(button, false);
        }
        else
        {
            h.Engine.Keys.SetKey(key, true);
            h.Engine.Keys.SetKey(key, false);
        }

        h.Step();
    }
}
