namespace Salvobox.Engine.Input;

/// <summary>
/// The keyboard, fed by the host once per frame like the finger: which keys are down, which went down since
/// the last frame, and for how long each has been held.
/// </summary>
public sealed class KeyboardInput
{
    /// <summary>Every key the host can report.</summary>
    public static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly ButtonStates keys = new(AllKeys.Length);

    /// <summary>Sets a key's state; a press and release between two frames still counts as a press.</summary>
    public void SetKey(Key key, bool isDown) => keys.Set((int)key, isDown);

    /// <summary>Lets go of every key (the window lost the keyboard, a test starts afresh).</summary>
    public void ReleaseAll() => keys.ReleaseAll();

    /// <summary>True while the key is held this frame.</summary>
    public bool IsDown(Key key) => keys.IsDown((int)key);

    /// <summary>True in the one frame after the key went down.</summary>
    public bool WasPressed(Key key) => keys.WasPressed((int)key);

    /// <summary>Seconds of real time the key has been held, 0 in the frame it went down.</summary>
    public float HeldFor(Key key) => keys.HeldFor((int)key);

    /// <summary>True when some key went down in this frame.</summary>
    public bool AnyPressed => keys.AnyPressed;

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down in this frame, if any.</summary>
    public bool TryGetPressed(out Key key)
    {
        for (int k = 0; k < keys.Count; k++)
        {
            if (keys.WasPressed(k))
            {
                key = (Key)k;
                return true;
            }
        }

        key = default;
        return false;
    }

    /// <summary>Another game frame in the same real frame (a fast-forward): a press was seen in the first.</summary>
    internal void Settle() => keys.Settle();

    internal void BeginFrame(float realDelta) => keys.BeginFrame(realDelta);
}
