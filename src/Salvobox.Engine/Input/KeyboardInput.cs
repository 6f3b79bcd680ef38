namespace Salvobox.Engine.Input;

/// <summary>The keys the host reports; which key does what is the game's business.</summary>
public enum Key
{
    Left,
    Right,
    Space,
    Enter,
    Escape,
    R,
    B,
    T,
    P,
    F,
}

/// <summary>
/// The keyboard, fed by the host once per frame like the finger: which keys are down, which went down since
/// the last frame, and for how long each has been held.
/// </summary>
public sealed class KeyboardInput
{
    private const int KeyCount = (int)Key.F + 1;

    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] pressedSinceLastFrame = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] downThisFrame = new bool[KeyCount];
    private readonly float[] heldFor = new float[KeyCount];

    /// <summary>Sets a key's state; a press and release between two frames still counts as a press.</summary>
    public void SetKey(Key key, bool isDown)
    {
        int k = (int)key;
        if (isDown && !down[k])
        {
            pressedSinceLastFrame[k] = true;
        }

        down[k] = isDown;
    }

    /// <summary>Lets go of every key (the window lost the keyboard, a test starts afresh).</summary>
    public void ReleaseAll() => Array.Clear(down);

    /// <summary>True while the key is held this frame.</summary>
    public bool IsDown(Key key) => downThisFrame[(int)key];

    /// <summary>True in the one frame after the key went down.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>Seconds of real time the key has been held, 0 in the frame it went down.</summary>
    public float HeldFor(Key key) => heldFor[(int)key];

    /// <summary>Another game frame in the same real frame (a fast-forward): a press was seen in the first.</summary>
    internal void Settle() => Array.Clear(pressed);

    internal void BeginFrame(float realDelta)
    {
        for (int k = 0; k < KeyCount; k++)
        {
            bool wasDown = downThisFrame[k];
            pressed[k] = pressedSinceLastFrame[k];
            pressedSinceLastFrame[k] = false;
            // A tap between two frames is down for this one frame.
            downThisFrame[k] = down[k] || pressed[k];
            heldFor[k] = downThisFrame[k] && wasDown && !pressed[k] ? heldFor[k] + realDelta : 0f;
        }
    }
}
