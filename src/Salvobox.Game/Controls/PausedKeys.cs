using Salvobox.Engine.Scene;

namespace Salvobox.Game.Controls;

/// <summary>
/// Reads the keys on the frames the game does not run (the pause screen, a question): the controller reads
/// them in its own frame hook, which a stopped clock skips, so without this Escape could not leave the pause.
/// </summary>
public sealed class PausedKeys : Behaviour
{
    private readonly KeyboardControls keyboard;

    public PausedKeys(KeyboardControls keyboard) => this.keyboard = keyboard;

    public override bool RunsWhenPaused => true;

    public override void OnFrame()
    {
        if (!Scene.Engine.Clock.GameRunning)
        {
            keyboard.ReadKeys();
        }
    }
}
