using System.Numerics;
using OrbitArena.Engine.Input;
using Raylib_cs;
using PadButton = OrbitArena.Engine.Input.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Feeds the window's devices into the engine's input before each frame: the mouse as the pointer (so a
/// press-drag-release is a touch), the keyboard, and the first gamepad's left stick and buttons. A press and release
/// that both fell between two frames reach the game as both, so a quick tap is never lost: Raylib's pressed flags
/// give the edges of each frame, and for a key tapped and let go within one poll (its down and pressed flags both miss
/// that one) its queue of pressed keys (see <see cref="WindowKeys"/>) still holds the press. The mouse has no such queue in Raylib; a click whose press
/// and release arrive in the same poll of the window's events is caught by the window's sticky buttons where the
/// platform has them. The window's focus goes in too: minimised counts as unfocused.
/// </summary>
internal sealed class RaylibInput(StickyMouseButtons? sticky) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Key[] ByRaylibCode = BuildReverseMap();

    /// <summary>The engine keys the window feeds, each with the Raylib key it reads.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => Keys;

    private static readonly (PadButton Button, RaylibPad Raylib)[] PadButtons =
    [
        (PadButton.South, RaylibPad.RightFaceDown),
        (PadButton.East, RaylibPad.RightFaceRight),
        (PadButton.West, RaylibPad.RightFaceLeft),
        (PadButton.North, RaylibPad.RightFaceUp),
        (PadButton.LeftShoulder, RaylibPad.LeftTrigger1),
        (PadButton.RightShoulder, RaylibPad.RightTrigger1),
        (PadButton.Back, RaylibPad.MiddleLeft),
        (PadButton.Start, RaylibPad.MiddleRight),
        (PadButton.LeftStick, RaylibPad.LeftThumb),
        (PadButton.RightStick, RaylibPad.RightThumb),
        (PadButton.DPadUp, RaylibPad.LeftFaceUp),
        (PadButton.DPadDown, RaylibPad.LeftFaceDown),
        (PadButton.DPadLeft, RaylibPad.LeftFaceLeft),
        (PadButton.DPadRight, RaylibPad.LeftFaceRight),
    ];

    private static readonly (PointerButton Button, MouseButton Raylib)[] MouseButtons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private bool _focused = true;

    /// <summary>Writes the devices' state of this moment into <paramref name="input"/>.</summary>
    public void Feed(InputState input)
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.SetWindowFocused(focused);
        if (!focused)
        {
            if (_focused)
            {
                // Keys held when the window lost focus would otherwise stay down for ever.
                input.ReleaseAll();
            }

            _focused = false;
            input.SetPointerPresent(false);
            return;
        }

        _focused = true;
        bool pad = Raylib.IsGamepadAvailable(0);
        foreach (var (key, raylib) in Keys)
        {
            bool pressed = Raylib.IsKeyPressed(raylib);
            bool down = Raylib.IsKeyDown(raylib);
            if (key == Key.Escape && pad)
            {
                // The pad's Back button is the back key too.
                pressed |= Raylib.IsGamepadButtonPressed(0, RaylibPad.MiddleLeft);
                down |= Raylib.IsGamepadButtonDown(0, RaylibPad.MiddleLeft);
            }

            Feed(input, key, pressed, down);
        }

        FeedQueuedTaps(input);

        float height = WindowSize.ScreenHeight;
        input.SetPointerPosition(InputState.FlipY(Raylib.GetMousePosition(), height));
        input.SetPointerPresent(Raylib.IsCursorOnScreen());
        foreach (var (button, raylib) in MouseButtons)
        {
            bool down = Raylib.IsMouseButtonDown(raylib);

            // Asked every frame, so that a press Raylib saw is let go of; it counts only when Raylib saw neither edge.
            bool stuck = sticky?.WentDownOrIsDown((int)raylib) == true;
            if (!down && (Raylib.IsMouseButtonPressed(raylib) || (stuck && !Raylib.IsMouseButtonReleased(raylib))))
            {
                input.SetPointerButton(button, true);
            }

            input.SetPointerButton(button, down);
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(wheel);
        }

        input.SetGamepadConnected(pad);
        if (pad)
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);

            // The pad reports y down; the engine wants forward positive.
            input.SetGamepadLeftStick(new Vector2(x, -y));
            foreach (var (button, raylib) in PadButtons)
            {
                bool down = Raylib.IsGamepadButtonDown(0, raylib);
                if (Raylib.IsGamepadButtonPressed(0, raylib) && !down)
                {
                    input.SetGamepadButton(button, true);
                }

                input.SetGamepadButton(button, down);
            }
        }
    }

    private static void Feed(InputState input, Key key, bool pressed, bool down)
    {
        if (pressed && !down)
        {
            input.SetKey(key, true);
        }

        input.SetKey(key, down);
    }

    /// <summary>
    /// Keys Raylib queued as pressed since the last poll: one that is no longer down was a tap within the frame, which
    /// goes in as a press and a release.
    /// </summary>
    private static void FeedQueuedTaps(InputState input)
    {
        foreach (int code in WindowKeys.QueuedCodes)
        {
            if ((uint)code >= (uint)ByRaylibCode.Length || ByRaylibCode[code] == Key.None || Raylib.IsKeyDown((KeyboardKey)code))
            {
                continue;
            }

            var key = ByRaylibCode[code];
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
    }

    private static Key[] BuildReverseMap()
    {
        int size = Keys.Max(k => (int)k.Raylib) + 1;
        var map = new Key[size];
        foreach (var (key, raylib) in Keys)
        {
            map[(int)raylib] = key;
        }

        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        map.AddRange(
        [
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Pause, KeyboardKey.Pause),
        ]);
        return [.. map];
    }
}
