namespace Salvobox.Engine.Input;

/// <summary>
/// A set of buttons fed by the host once per frame (the keys, a gamepad's buttons): which are down, which went
/// down since the last frame, and for how long each has been held. A press and release between two frames
/// still counts as a press, and is down for that one frame.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] down;
    private readonly bool[] pressedSinceLastFrame;
    private readonly bool[] pressed;
    private readonly bool[] downThisFrame;
    private readonly float[] heldFor;

    public ButtonStates(int count)
    {
        down = new bool[count];
        pressedSinceLastFrame = new bool[count];
        pressed = new bool[count];
        downThisFrame = new bool[count];
        heldFor = new float[count];
    }

    public int Count => down.Length;

    /// <summary>True when some button went down in this frame.</summary>
    public bool AnyPressed { get; private set; }

    // No button was down or pressed in the last frame (every state reads false and every hold 0), and none has
    // gone down since: the next frame's states are the same, with nothing to work out.
    private bool quiet;
    private bool wentDown;

    public void Set(int button, bool isDown)
    {
        wentDown |= isDown;
        if (isDown && !down[button])
        {
            pressedSinceLastFrame[button] = true;
        }

        down[button] = isDown;
    }

    public void ReleaseAll() => Array.Clear(down);

    public bool IsDown(int button) => downThisFrame[button];

    public bool WasPressed(int button) => pressed[button];

    public float HeldFor(int button) => heldFor[button];

    public void Settle()
    {
        Array.Clear(pressed);
        AnyPressed = false;
    }

    public void BeginFrame(float realDelta)
    {
        AnyPressed = false;
        if (quiet && !wentDown)
        {
            return;
        }

        wentDown = false;
        bool anyDown = false;
        for (int k = 0; k < down.Length; k++)
        {
            bool wasDown = downThisFrame[k];
            pressed[k] = pressedSinceLastFrame[k];
            pressedSinceLastFrame[k] = false;
            AnyPressed |= pressed[k];
            downThisFrame[k] = down[k] || pressed[k];
            heldFor[k] = downThisFrame[k] && wasDown && !pressed[k] ? heldFor[k] + realDelta : 0f;
            anyDown |= downThisFrame[k];
        }

        quiet = !anyDown;
    }
}
