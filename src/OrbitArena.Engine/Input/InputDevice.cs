namespace OrbitArena.Engine.Input;

/// <summary>The kind of device the player used last: screens show key hints and the focus ring only for the latter two.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard,
    Gamepad,
}
