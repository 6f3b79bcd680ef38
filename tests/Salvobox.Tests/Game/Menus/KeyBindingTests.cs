/*
 * Checks that the player can change which key does which action, on the controls screen or through
 * a stored preference. A shared set-up opens that screen by clicks, and a helper makes an action's
 * row listen and then taps a key. The tests read the outcome from the bindings, the row's label,
 * the store and the play itself. The row is clicked before the key is tapped, because the key goes
 * to the action that is listening.
 */
using Salvobox.Engine.Input;
using Salvobox.Game.Controller;
using Salvobox.Game.Controls;

namespace Salvobox.Tests.Game.Menus;

public class KeyBindingTests
{
    /// <summary>
    /// Goes through the settings panel, where the keys button is clicked to reach the controls
    /// screen. The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness OnControls()
    {
        var h = GameHarness.Start(3, MenuMoves.LeftStack);
        h.Click(h.Gm.b_setting);
        h.Click(h.Gm.Screens.Settings.KeysButton);
        Assert.True(h.Gm.ControlsPanel.IsOpen);
        return h;
    }

    private static void Rebind(GameHarness h, PlayAction action, Key key)
    {
        // Rows are indexed by the action's number, so the cast picks the row. The check below it
        // proves that the tapped key will reach this action and no other.
        h.Click(h.Gm.Screens.Controls.Rows[(int)action]);
        Assert.Equal(action, h.Gm.ControlsPanel.Listening);
        h.Tap(key);
    }

    [Theory]
    // A free key: only the action changes.
    [InlineData(PlayAction.Fire, Key.K, Key.K, PlayAction.Recall, Key.R)]
    // A key another action holds: the two swap.
    [InlineData(PlayAction.Fire, Key.R, Key.R, PlayAction.Recall, Key.Space)]
    [InlineData(PlayAction.AimLeft, Key.Right, Key.Right, PlayAction.AimRight, Key.Left)]
    // Keys that find the way through the menus are refused; the wait goes on.
    [InlineData(PlayAction.Fire, Key.Tab, Key.Space, PlayAction.Recall, Key.R)]
    [InlineData(PlayAction.Fire, Key.Enter, Key.Space, PlayAction.Recall, Key.R)]
    public void PressingAKey_OnTheControlsScreen_BindsItAndKeepsOneActionAKey(PlayAction action, Key pressed, Key bound, PlayAction other, Key otherBound)
    {
        using var h = OnControls();
        var bindings = h.Gm.Controls.Bindings;

        Rebind(h, action, pressed);

        Assert.Equal(bound, bindings.KeyOf(action));
        Assert.Equal(otherBound, bindings.KeyOf(other));
        // An accepted key ends the wait: K for Fire gives pressed == bound, so nothing listens.
        // Tab leaves Space bound, so Fire still listens and its label still asks for a key.
        Assert.Equal(pressed == bound ? null : action, h.Gm.ControlsPanel.Listening);
        Assert.Contains(pressed == bound ? ControlNames.Of(bound) : "press a key", h.Gm.Screens.Controls.RowLabels[(int)action].Text);
        var keys = KeyBindings.Actions.Select(bindings.KeyOf).ToList();
        // Holds for swaps and refusals alike: a key shared by two actions would make the distinct
        // count smaller.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Escape_WhileWaiting_KeepsTheKey_AndAgainClosesTheScreen()
    {
        using var h = OnControls();
        Rebind(h, PlayAction.Fire, Key.Escape);
        Assert.Null(h.Gm.ControlsPanel.Listening);
        Assert.Equal(Key.Space, h.Gm.Controls.Bindings.KeyOf(PlayAction.Fire));
        Assert.True(h.Gm.ControlsPanel.IsOpen);

        h.Tap(Key.Escape);

        Assert.False(h.Gm.ControlsPanel.IsOpen);
        Assert.True(h.Gm.b_sound.ActiveInHierarchy);
    }

    [Fact]
    public void ReboundKeys_AreStored_PlayTheGame_AndResetToDefaults()
    {
        using var h = OnControls();
        Rebind(h, PlayAction.Fire, Key.K);
        Rebind(h, PlayAction.AimRight, Key.D);
        // The store holds the key's number plus one, which leaves 0 free to mean the default and
        // -1 to mean no key.
        Assert.Equal((int)Key.K + 1, h.Store.GetInt(PlayerKeys.KeyFire));
        // The first Escape closes the controls screen and the second the settings panel behind it.
        h.Tap(Key.Escape);
        h.Tap(Key.Escape);
        h.Play();

        // The old keys must go dead as well as the new ones work: Right leaves the aim at 0 and
        // Space fires nothing.
        h.Tap(Key.Right);
        Assert.Equal(0f, h.Gm.aim_angle);
        h.Tap(Key.D);
        Assert.Equal(KeyboardControls.KeyAimStep, h.Gm.aim_angle, 4);
        h.Tap(Key.Space);
        Assert.False(h.Gm.touch_lock);
        h.Tap(Key.K);
        Assert.True(h.Gm.touch_lock);

        h.Gm.ControlsPanel.ResetToDefaults();
        Assert.Equal(0, h.Store.GetInt(PlayerKeys.KeyFire));
        Assert.Equal(Key.Space, h.Gm.Controls.Bindings.KeyOf(PlayAction.Fire));
        Assert.Equal(Key.Right, h.Gm.Controls.Bindings.KeyOf(PlayAction.AimRight));
    }

    [Theory]
    [InlineData(0, Key.Space)]
    [InlineData(-1, null)]
    [InlineData((int)Key.K + 1, Key.K)]
    // Written by hand: a reserved key or one past the last reads as none.
    [InlineData((int)Key.Escape + 1, null)]
    [InlineData(100000, null)]
    public void StoredFireKey_ReadsAsItsKey(int stored, Key? expected)
    {
        using var h = GameHarness.Start(3, MenuMoves.LeftStack, seed: s => s.SetInt(PlayerKeys.KeyFire, stored));
        Assert.Equal(expected, h.Gm.Controls.Bindings.KeyOf(PlayAction.Fire));
    }
}
