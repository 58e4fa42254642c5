using System.Numerics;

namespace OrbitArena.Engine.Input;

/// <summary>
/// The input of one engine loop. The host writes the devices' state (keys, pointer, gamepad) whenever it polls,
/// before <c>Step</c>; the loop latches it at the start of each frame, and game code reads the latched view for the
/// whole frame: what is down, and what went down or up since the previous frame ("pressed / released this frame").
/// </summary>
/// <remarks>
/// Screen positions are window pixels with the origin at the bottom left and y up, the same frame as camera screen
/// points and the UI layer; a host whose window has y down converts with <see cref="FlipY"/>. A press and a release
/// that both happen between two frames are both reported in the next frame, so a quick tap is never lost.
/// </remarks>
public sealed class InputState
{
    internal const int PointerButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Channels _keys = new(KeyCount);
    private readonly Channels _pointerButtons = new(PointerButtonCount);
    private readonly Channels _gamepadButtons = new(GamepadButtonCount);
    private Vector2 _rawPointer;
    private Vector2 _rawScroll;
    private bool _rawPointerPresent = true;
    private Vector2 _rawLeftStick;
    private bool _rawGamepadConnected;
    private bool _rawWindowFocused = true;
    private bool _latchedOnce;
    private bool _replacedOnce;

    /// <summary>Pointer position this frame, in screen pixels (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>False while the mouse is outside the window (nothing is hovered then).</summary>
    public bool PointerPresent { get; private set; } = true;

    /// <summary>Scroll wheel movement this frame (y positive away from the user).</summary>
    public Vector2 Scroll { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick as the host reads it, each axis in −1..1, y positive when pushed forward.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>The device the player used last: a key, a gamepad button or stick, or the pointer (pressed or moved).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The window has the keyboard focus and is not minimised (always true without a window).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>True in the one frame in which the window lost the focus or was minimised.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Stick deflections below this length read as zero in <see cref="GamepadMove"/>.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>
    /// True from a press that landed on a visible UI element that takes the pointer (a button or a blocking image)
    /// until that press is released, the release frame included. On-screen controls under the UI ignore such a press.
    /// </summary>
    public bool PointerTakenByUi { get; internal set; }

    /// <summary>True while the pointer is over a visible UI element that takes the pointer.</summary>
    public bool IsPointerOverUi { get; internal set; }

    /// <summary>WASD and the arrow keys as two axes in −1..1 (x right, y forward); opposite keys cancel out.</summary>
    public Vector2 KeyboardAxes
    {
        get
        {
            float x = Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left);
            float y = Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down);
            return new Vector2(x, y);
        }
    }

    public float Horizontal => KeyboardAxes.X;

    public float Vertical => KeyboardAxes.Y;

    /// <summary>The left stick with the dead zone applied and rescaled so it still reaches full deflection; zero when no pad.</summary>
    public Vector2 GamepadMove
    {
        get
        {
            if (!GamepadConnected)
            {
                return Vector2.Zero;
            }

            var v = GamepadLeftStick;
            float len = v.Length();
            if (len <= GamepadDeadZone || len < 1e-6f)
            {
                return Vector2.Zero;
            }

            float scaled = Math.Min(1f, (len - GamepadDeadZone) / (1f - GamepadDeadZone));
            return v / len * scaled;
        }
    }

    /// <summary>
    /// A movement request from the keyboard or the gamepad, whichever is in use (keyboard first), at most length 1.
    /// </summary>
    public Vector2 MoveAxes
    {
        get
        {
            var k = KeyboardAxes;
            if (k != Vector2.Zero)
            {
                return k.LengthSquared() > 1f ? Vector2.Normalize(k) : k;
            }

            return GamepadMove;
        }
    }

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyPressed => _keys.AnyPressed;

    /// <summary>Converts a point of a window with the origin at the top left and y down into screen pixels.</summary>
    public static Vector2 FlipY(Vector2 topLeftPoint, float screenHeight) => new(topLeftPoint.X, screenHeight - topLeftPoint.Y);

    // Reading (game side): the latched state of the current frame.

    /// <summary>The key is held this frame.</summary>
    public bool IsKeyDown(Key key) => _keys.Down(Index(key));

    /// <summary>The key went down since the previous frame (true in exactly one frame per press).</summary>
    public bool IsKeyPressed(Key key) => _keys.Pressed(Index(key));

    /// <summary>The key went up since the previous frame.</summary>
    public bool IsKeyReleased(Key key) => _keys.Released(Index(key));

    public bool IsPointerDown(PointerButton button = PointerButton.Left) => _pointerButtons.Down((int)button);

    public bool IsPointerPressed(PointerButton button = PointerButton.Left) => _pointerButtons.Pressed((int)button);

    public bool IsPointerReleased(PointerButton button = PointerButton.Left) => _pointerButtons.Released((int)button);

    /// <summary>Either Shift key is held.</summary>
    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);

    /// <summary>Either Alt key is held.</summary>
    public bool IsAltDown => IsKeyDown(Key.LeftAlt) || IsKeyDown(Key.RightAlt);

    /// <summary>
    /// Marks this frame's press of <paramref name="key"/> as handled: <see cref="IsKeyPressed"/> reads false for the rest
    /// of the frame, so a key the UI answered (Enter on a focused button, Escape closing a panel) does nothing else.
    /// </summary>
    public void UseKeyPress(Key key) => _keys.Use(Index(key));

    /// <summary>As <see cref="UseKeyPress"/>, for a gamepad button.</summary>
    public void UseGamepadPress(GamepadButton button) => _gamepadButtons.Use((int)button);

    /// <summary>True when the key went down this frame and no one used the press yet; the press is used up then.</summary>
    public bool TakeKeyPress(Key key)
    {
        if (!IsKeyPressed(key))
        {
            return false;
        }

        UseKeyPress(key);
        return true;
    }

    /// <summary>As <see cref="TakeKeyPress"/>, for a gamepad button.</summary>
    public bool TakeGamepadPress(GamepadButton button)
    {
        if (!IsGamepadButtonPressed(button))
        {
            return false;
        }

        UseGamepadPress(button);
        return true;
    }

    public bool IsGamepadButtonDown(GamepadButton button) => GamepadConnected && _gamepadButtons.Down((int)button);

    public bool IsGamepadButtonPressed(GamepadButton button) => GamepadConnected && _gamepadButtons.Pressed((int)button);

    public bool IsGamepadButtonReleased(GamepadButton button) => GamepadConnected && _gamepadButtons.Released((int)button);

    // Feeding (host side): takes effect at the start of the next frame.

    /// <summary>Sets whether the key is held now. A change is remembered as a press or a release for the next frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key != Key.None)
        {
            _keys.Set(Index(key), down);
        }
    }

    public void PressKey(Key key) => SetKey(key, true);

    public void ReleaseKey(Key key) => SetKey(key, false);

    /// <summary>Moves the pointer, in screen pixels (origin bottom left, y up).</summary>
    public void SetPointerPosition(Vector2 screenPosition)
    {
        if (float.IsFinite(screenPosition.X) && float.IsFinite(screenPosition.Y))
        {
            _rawPointer = screenPosition;
        }
    }

    public void SetPointerButton(PointerButton button, bool down) => _pointerButtons.Set((int)button, down);

    /// <summary>Moves the pointer and sets the primary button in one call (a touch or the left mouse button).</summary>
    public void SetPointer(Vector2 screenPosition, bool down)
    {
        SetPointerPosition(screenPosition);
        SetPointerButton(PointerButton.Left, down);
    }

    /// <summary>Whether the mouse is inside the window.</summary>
    public void SetPointerPresent(bool present) => _rawPointerPresent = present;

    /// <summary>Adds wheel movement; movements between two frames add up.</summary>
    public void AddScroll(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
        {
            _rawScroll += delta;
        }
    }

    public void SetGamepadConnected(bool connected) => _rawGamepadConnected = connected;

    /// <summary>Sets the left stick, each axis clamped to −1..1, y positive when pushed forward.</summary>
    public void SetGamepadLeftStick(Vector2 stick)
    {
        if (float.IsFinite(stick.X) && float.IsFinite(stick.Y))
        {
            _rawLeftStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down) => _gamepadButtons.Set((int)button, down);

    /// <summary>Whether the window has the focus and is not minimised.</summary>
    public void SetWindowFocused(bool focused) => _rawWindowFocused = focused;

    /// <summary>Lets go of every key and button (the window lost focus): each held one reads as released next frame.</summary>
    public void ReleaseAll()
    {
        _keys.ReleaseAll();
        _pointerButtons.ReleaseAll();
        _gamepadButtons.ReleaseAll();
        _rawLeftStick = Vector2.Zero;
    }

    /// <summary>Makes what the host fed since the last latch the state of the frame that begins (once per frame).</summary>
    internal void Latch()
    {
        _keys.Latch();
        _pointerButtons.Latch();
        _gamepadButtons.Latch();
        PointerDelta = _latchedOnce ? _rawPointer - PointerPosition : Vector2.Zero;
        _latchedOnce = true;
        PointerPosition = _rawPointer;
        PointerPresent = _rawPointerPresent;
        Scroll = _rawScroll;
        _rawScroll = Vector2.Zero;
        GamepadConnected = _rawGamepadConnected;
        GamepadLeftStick = _rawGamepadConnected ? _rawLeftStick : Vector2.Zero;
        FocusLost = WindowFocused && !_rawWindowFocused;
        WindowFocused = _rawWindowFocused;
        if (_keys.AnyPressed)
        {
            LastDevice = InputDevice.Keyboard;
        }

        if (GamepadConnected && (_gamepadButtons.AnyPressed || GamepadMove != Vector2.Zero))
        {
            LastDevice = InputDevice.Gamepad;
        }

        if (_pointerButtons.AnyPressed || (PointerPresent && PointerDelta != Vector2.Zero))
        {
            LastDevice = InputDevice.Pointer;
        }
    }

    /// <summary>Copies this frame's latched input into <paramref name="frame"/> (call right after the latch).</summary>
    public void CopyLatchedTo(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _keys.CopyTo(frame.Keys);
        _pointerButtons.CopyTo(frame.PointerButtons);
        _gamepadButtons.CopyTo(frame.GamepadButtons);
        frame.PointerPosition = PointerPosition;
        frame.PointerPresent = PointerPresent;
        frame.Scroll = Scroll;
        frame.GamepadConnected = GamepadConnected;
        frame.GamepadLeftStick = GamepadLeftStick;
        frame.WindowFocused = WindowFocused;
        frame.FocusLost = FocusLost;
        frame.LastDevice = LastDevice;
    }

    /// <summary>
    /// Makes <paramref name="frame"/> this frame's latched input in place of what the host fed (call right after the
    /// latch): a replay's input. The pointer's movement is taken from the previous frame's position, as a latch does.
    /// </summary>
    public void ReplaceLatched(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _keys.SetFrom(frame.Keys);
        _pointerButtons.SetFrom(frame.PointerButtons);
        _gamepadButtons.SetFrom(frame.GamepadButtons);
        PointerDelta = _replacedOnce ? frame.PointerPosition - PointerPosition : Vector2.Zero;
        _replacedOnce = true;
        PointerPosition = frame.PointerPosition;
        _rawPointer = frame.PointerPosition;
        PointerPresent = frame.PointerPresent;
        Scroll = frame.Scroll;
        GamepadConnected = frame.GamepadConnected;
        GamepadLeftStick = frame.GamepadLeftStick;
        WindowFocused = frame.WindowFocused;
        FocusLost = frame.FocusLost;
        LastDevice = frame.LastDevice;
    }

    private static int Index(Key key)
    {
        int i = (int)key;
        return i >= 0 && i < KeyCount ? i : 0;
    }

    private float Axis(Key a, Key b) => IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f;

    /// <summary>A set of on/off inputs with edges remembered between polls.</summary>
    private sealed class Channels
    {
        private readonly bool[] _raw;
        private readonly bool[] _rawWentDown;
        private readonly bool[] _rawWentUp;
        private readonly bool[] _down;
        private readonly bool[] _pressed;
        private readonly bool[] _released;

        public Channels(int count)
        {
            _raw = new bool[count];
            _rawWentDown = new bool[count];
            _rawWentUp = new bool[count];
            _down = new bool[count];
            _pressed = new bool[count];
            _released = new bool[count];
        }

        public bool AnyPressed { get; private set; }

        public bool Down(int i) => (uint)i < (uint)_down.Length && _down[i];

        public bool Pressed(int i) => (uint)i < (uint)_pressed.Length && _pressed[i];

        public bool Released(int i) => (uint)i < (uint)_released.Length && _released[i];

        public void Set(int i, bool down)
        {
            if ((uint)i >= (uint)_raw.Length || _raw[i] == down)
            {
                return;
            }

            _raw[i] = down;
            if (down)
            {
                _rawWentDown[i] = true;
            }
            else
            {
                _rawWentUp[i] = true;
            }
        }

        public void Use(int i)
        {
            if ((uint)i < (uint)_pressed.Length)
            {
                _pressed[i] = false;
            }
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < _raw.Length; i++)
            {
                Set(i, false);
            }
        }

        public void CopyTo(byte[] states)
        {
            for (int i = 0; i < _down.Length && i < states.Length; i++)
            {
                states[i] = (byte)((_down[i] ? InputFrame.Down : 0) | (_pressed[i] ? InputFrame.Pressed : 0) | (_released[i] ? InputFrame.Released : 0));
            }
        }

        public void SetFrom(byte[] states)
        {
            bool any = false;
            for (int i = 0; i < _down.Length; i++)
            {
                byte state = i < states.Length ? states[i] : (byte)0;
                _down[i] = (state & InputFrame.Down) != 0;
                _pressed[i] = (state & InputFrame.Pressed) != 0;
                _released[i] = (state & InputFrame.Released) != 0;
                _raw[i] = _down[i];
                _rawWentDown[i] = false;
                _rawWentUp[i] = false;
                any |= _pressed[i];
            }

            AnyPressed = any;
        }

        public void Latch()
        {
            bool any = false;
            for (int i = 0; i < _raw.Length; i++)
            {
                _pressed[i] = _rawWentDown[i];
                _released[i] = _rawWentUp[i];
                _down[i] = _raw[i];
                any |= _pressed[i];
                _rawWentDown[i] = false;
                _rawWentUp[i] = false;
            }

            AnyPressed = any;
        }
    }
}
