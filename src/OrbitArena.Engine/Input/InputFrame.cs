using System.Numerics;

namespace OrbitArena.Engine.Input;

/// <summary>
/// The input one frame consumed, as the loop latched it: every key, pointer button and gamepad button held, pressed
/// and released in the frame, the pointer, the wheel, the stick and the window's focus. A recorder copies it out of
/// <see cref="InputState"/> after each latch and a replay puts it back, so the game reads exactly what it read then.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Bit of a channel's state: held this frame.</summary>
    public const byte Down = 1;

    /// <summary>Bit of a channel's state: went down since the previous frame.</summary>
    public const byte Pressed = 2;

    /// <summary>Bit of a channel's state: went up since the previous frame.</summary>
    public const byte Released = 4;

    /// <summary>One state per <see cref="Key"/> (its numeric value is the index): a mix of the bits above.</summary>
    public byte[] Keys { get; } = new byte[InputState.KeyCount];

    /// <summary>One state per <see cref="PointerButton"/>.</summary>
    public byte[] PointerButtons { get; } = new byte[InputState.PointerButtonCount];

    /// <summary>One state per <see cref="GamepadButton"/>.</summary>
    public byte[] GamepadButtons { get; } = new byte[InputState.GamepadButtonCount];

    /// <summary>Pointer position in screen pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerPresent { get; set; } = true;

    public Vector2 Scroll { get; set; }

    public bool GamepadConnected { get; set; }

    public Vector2 GamepadLeftStick { get; set; }

    public bool WindowFocused { get; set; } = true;

    public bool FocusLost { get; set; }

    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>Makes this frame a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Keys.CopyTo(Keys, 0);
        other.PointerButtons.CopyTo(PointerButtons, 0);
        other.GamepadButtons.CopyTo(GamepadButtons, 0);
        PointerPosition = other.PointerPosition;
        PointerPresent = other.PointerPresent;
        Scroll = other.Scroll;
        GamepadConnected = other.GamepadConnected;
        GamepadLeftStick = other.GamepadLeftStick;
        WindowFocused = other.WindowFocused;
        FocusLost = other.FocusLost;
        LastDevice = other.LastDevice;
    }
}
