namespace Salvobox.Engine.Input;

/// <summary>A gamepad's buttons, named by place (A is the bottom face button); what each does is the game's business.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The first gamepad, fed by the host once per frame like the keys: whether one is plugged in, its buttons,
/// and its left stick (-1 to 1 on each axis, y down). Unplugging it lets go of everything it held.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>A stick nearer its centre than this is at rest: worn sticks never quite centre.</summary>
    public const float DeadZone = 0.2f;

    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly ButtonStates buttons = new(ButtonCount);
    private float stickX;
    private float stickY;

    /// <summary>True while a gamepad is plugged in, as of the last frame.</summary>
    public bool Connected { get; private set; }

    /// <summary>The left stick's sideways lean this frame, -1 (left) to 1, 0 inside the dead zone.</summary>
    public float StickX { get; private set; }

    /// <summary>The left stick's lean this frame, -1 (up) to 1, 0 inside the dead zone.</summary>
    public float StickY { get; private set; }

    /// <summary>True when a button went down in this frame or the stick left its rest.</summary>
    public bool Used { get; private set; }

    /// <summary>Plugs the gamepad in or out; out, every button and the stick let go.</summary>
    public void SetConnected(bool connected)
    {
        Connected = connected;
        if (!connected)
        {
            buttons.ReleaseAll();
            stickX = 0f;
            stickY = 0f;
        }
    }

    public void SetButton(PadButton button, bool isDown)
    {
        if (Connected)
        {
            buttons.Set((int)button, isDown);
        }
    }

    public void SetStick(float x, float y)
    {
        if (Connected)
        {
            stickX = Math.Clamp(x, -1f, 1f);
            stickY = Math.Clamp(y, -1f, 1f);
        }
    }

    public bool IsDown(PadButton button) => buttons.IsDown((int)button);

    public bool WasPressed(PadButton button) => buttons.WasPressed((int)button);

    public float HeldFor(PadButton button) => buttons.HeldFor((int)button);

    internal void Settle()
    {
        buttons.Settle();
        Used = false;
    }

    internal void BeginFrame(float realDelta)
    {
        buttons.BeginFrame(realDelta);
        bool wasAtRest = StickX == 0f && StickY == 0f;
        StickX = MathF.Abs(stickX) < DeadZone ? 0f : stickX;
        StickY = MathF.Abs(stickY) < DeadZone ? 0f : stickY;
        Used = buttons.AnyPressed || (wasAtRest && (StickX != 0f || StickY != 0f));
    }
}
