using System.Numerics;

namespace Salvobox.Engine.Input;

public enum TouchPhase
{
    None,
    Began,

    /// <summary>Held down this frame, moving or not.</summary>
    Moved,
    Ended,
}

/// <summary>
/// The player's finger, fed by the host once per frame (on the desktop, the left mouse button).
/// A press that began on a UI control belongs to that control and is not reported here.
/// </summary>
public sealed class TouchInput
{
    private bool down;
    private bool wasDown;
    private bool pressedSinceLastFrame;
    private bool releasedSinceLastFrame;
    private bool endPending;
    private Vector2 lastPosition;

    /// <summary>Screen position in pixels, origin at the top left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Phase of the pointer this frame, before UI capture.</summary>
    public TouchPhase RawPhase { get; private set; }

    /// <summary>True while the current press belongs to a UI control.</summary>
    public bool CapturedByUi { get; internal set; }

    /// <summary>True when the pointer went down or moved since the last frame: the player is using it.</summary>
    public bool Used { get; private set; }

    /// <summary>
    /// True while the pointer's second button is held (the right mouse button on the desktop; a pad has none).
    /// It never reaches the UI's controls: screens that give it a meaning read it with <see cref="Position"/>.
    /// </summary>
    public bool SecondaryDown { get; private set; }

    /// <summary>Number of touches the game sees this frame: 0 or 1.</summary>
    public int TouchCount => RawPhase != TouchPhase.None && !CapturedByUi ? 1 : 0;

    /// <summary>The phase the game sees this frame.</summary>
    public TouchPhase Phase => TouchCount == 1 ? RawPhase : TouchPhase.None;

    /// <summary>Sets the pointer's state; a press and release between two frames still counts as both.</summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        if (isDown && !down)
        {
            pressedSinceLastFrame = true;
        }
        else if (!isDown && down)
        {
            releasedSinceLastFrame = true;
        }

        down = isDown;
        Position = position;
    }

    /// <summary>Sets the second button's state, with the pointer's position.</summary>
    public void SetSecondary(bool isDown, Vector2 position)
    {
        SecondaryDown = isDown;
        Position = position;
    }

    internal void BeginFrame()
    {
        bool released = releasedSinceLastFrame;
        if (endPending)
        {
            RawPhase = TouchPhase.Ended;
            endPending = false;
            wasDown = false;
        }
        else if (pressedSinceLastFrame && !wasDown)
        {
            RawPhase = TouchPhase.Began;
            wasDown = true;
            // Pressed and released since the last frame: the release is reported next frame.
            endPending = released && !down;
        }
        else if (wasDown && (released || !down))
        {
            RawPhase = TouchPhase.Ended;
            wasDown = false;
        }
        else if (wasDown)
        {
            RawPhase = TouchPhase.Moved;
        }
        else
        {
            RawPhase = TouchPhase.None;
        }

        pressedSinceLastFrame = false;
        releasedSinceLastFrame = false;
        Used = RawPhase == TouchPhase.Began || Position != lastPosition;
        lastPosition = Position;
    }

    /// <summary>
    /// Another game frame in the same real frame (a fast-forward): the press or release was seen in the first,
    /// and the finger is simply held, or gone, in the others.
    /// </summary>
    internal void Settle()
    {
        if (RawPhase == TouchPhase.Began)
        {
            RawPhase = TouchPhase.Moved;
        }
        else if (RawPhase == TouchPhase.Ended)
        {
            RawPhase = TouchPhase.None;
            CapturedByUi = false;
        }
    }

    internal void EndFrame()
    {
        if (RawPhase == TouchPhase.Ended)
        {
            CapturedByUi = false;
        }
    }
}
