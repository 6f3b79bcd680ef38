namespace Salvobox.Engine.Input;

/// <summary>The kind of device the player used last: the screen shows the hints and the focus for it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
