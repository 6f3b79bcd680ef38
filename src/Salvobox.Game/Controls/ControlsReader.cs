using Salvobox.Engine.Scene;

namespace Salvobox.Game.Controls;

/// <summary>
/// Reads the keys and the gamepad once a real frame, paused or not: the pause, the controls screen and the
/// service screens are worked by keys while the game's clock stands still.
/// </summary>
public sealed class ControlsReader : Behaviour
{
    private readonly KeyboardControls keys;
    private readonly GamepadControls pad;

    public ControlsReader(KeyboardControls keys, GamepadControls pad)
    {
        this.keys = keys;
        this.pad = pad;
    }

    public override bool RunsWhenPaused => true;

    public override void OnFrame()
    {
        keys.ReadKeys();
        pad.Read();
    }
}
