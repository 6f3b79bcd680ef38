using Salvobox.Engine.Input;
using Salvobox.Game.Screens;

namespace Salvobox.Game.Controls;

/// <summary>
/// The words on screen that name keys: the first level's hint, the pause's line and the restart's question.
/// They name the gamepad's buttons while a pad is the last device used, and the bound keys otherwise; they
/// are written again only when the device or a key changed.
/// </summary>
public sealed class ControlHints
{
    private readonly PlayScreens screens;
    private readonly KeyBindings bindings;
    private (bool Pad, Key? Left, Key? Right, Key? Fire)? shown;

    // The keyboard's aim hint, kept across scenes: written afresh it would be garbage at every level's start.
    [ThreadStatic]
    private static (Key? Left, Key? Right, Key? Fire, string Text)? keyHint;

    public ControlHints(PlayScreens screens, KeyBindings bindings)
    {
        this.screens = screens;
        this.bindings = bindings;
    }

    public void Refresh(InputDevice lastDevice)
    {
        var now = (lastDevice == InputDevice.Gamepad, bindings.KeyOf(PlayAction.AimLeft), bindings.KeyOf(PlayAction.AimRight), bindings.KeyOf(PlayAction.Fire));
        if (shown == now)
        {
            return;
        }

        shown = now;
        var pause = screens.Pause;
        if (now.Item1)
        {
            screens.KeyHint.Text = "or the stick to aim, A to fire";
            pause.KeyHint.Text = "B resume, D-pad move, A press";
        }
        else
        {
            screens.KeyHint.Text = KeyHint(now.Item2, now.Item3, now.Item4);
            pause.KeyHint.Text = "Esc resume, Tab or arrows move, Enter press";
        }
    }

    private static string KeyHint(Key? left, Key? right, Key? fire)
    {
        if (keyHint is not { } kept || kept.Left != left || kept.Right != right || kept.Fire != fire)
        {
            kept = (left, right, fire, $"or {ControlNames.Of(left)} {ControlNames.Of(right)} to aim, {ControlNames.Of(fire)} to fire");
            keyHint = kept;
        }

        return kept.Text;
    }
}
