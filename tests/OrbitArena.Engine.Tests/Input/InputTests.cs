/*
 * Feeds raw device events to InputState, either directly or through a ScriptedInput, and checks
 * what game code sees in the frames that follow. Events sent between two frames are gathered and
 * become visible when the next frame runs, so a test sends input, runs frames and then asserts.
 * Where the course over several frames matters, a small probe component records the state in its
 * Update.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no input state carries over
    /// between them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData("key")]
    [InlineData("pointer")]
    [InlineData("gamepad")]
    public void Pressed_and_released_last_exactly_one_frame(string channel)
    {
        // Picks the three reads for one channel, so that keys, pointer and gamepad are held to the
        // same expected frames.
        var probe = _host.Engine.CreateObject("Probe").AddComponent(new InputProbe(s => channel switch
        {
            "key" => (s.IsKeyDown(Key.Escape), s.IsKeyPressed(Key.Escape), s.IsKeyReleased(Key.Escape)),
            "pointer" => (s.IsPointerDown(), s.IsPointerPressed(), s.IsPointerReleased()),
            _ => (s.IsGamepadButtonDown(GamepadButton.South), s.IsGamepadButtonPressed(GamepadButton.South), s.IsGamepadButtonReleased(GamepadButton.South)),
        }));
        var script = ScriptedInput.Attach(_host);
        Action<InputState, bool> set = channel switch
        {
            "key" => (s, down) => s.SetKey(Key.Escape, down),
            "pointer" => (s, down) => s.SetPointerButton(PointerButton.Left, down),
            _ => (s, down) =>
            {
                s.SetGamepadConnected(true);
                s.SetGamepadButton(GamepadButton.South, down);
            },
        };
        // One idle frame, the press, two held frames, the release and one idle frame make the six
        // frames listed in the assertion.
        script.Wait().Frame(s => set(s, true)).Wait(2).Frame(s => set(s, false)).Wait();

        _host.RunFrames(script.PendingFrames);

        Assert.Equal(["---", "DP-", "D--", "D--", "--R", "---"], ((InputProbe)probe).Frames);
    }

    [Fact]
    public void A_tap_between_two_frames_shows_both_edges_in_the_next_frame()
    {
        var input = _host.Engine.Input;
        _host.RunFrames(1);
        input.PressKey(Key.Space);
        // Both events arrive before a frame runs. The two edges must survive, while the held state
        // shows only the final position, up.
        input.ReleaseKey(Key.Space);
        _host.RunFrames(1);
        Assert.True(input.IsKeyPressed(Key.Space));
        Assert.True(input.IsKeyReleased(Key.Space));
        Assert.False(input.IsKeyDown(Key.Space));
        _host.RunFrames(1);
        Assert.False(input.IsKeyPressed(Key.Space));
    }

    [Fact]
    public void The_last_device_used_the_window_focus_and_a_used_up_press_are_kept_per_frame()
    {
        var input = _host.Engine.Input;
        _host.RunFrames(1);
        // The pointer is the starting value, before any device has been used.
        Assert.Equal(InputDevice.Pointer, input.LastDevice);

        input.PressKey(Key.Enter);
        _host.RunFrames(1);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // Using up a press hides the edge from later readers in the frame but leaves the key held.
        input.UseKeyPress(Key.Enter);
        Assert.False(input.IsKeyPressed(Key.Enter));
        Assert.True(input.IsKeyDown(Key.Enter));

        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.South, true);
        _host.RunFrames(1);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // Moving the pointer is enough to make it the last device, even though the gamepad button
        // is still down.
        input.SetPointerPosition(new Vector2(50f, 50f));
        input.SetWindowFocused(false);
        _host.RunFrames(1);
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        // WindowFocused is a lasting state, while FocusLost is an edge that is gone one frame
        // later.
        Assert.Equal((false, true), (input.WindowFocused, input.FocusLost));
        _host.RunFrames(1);
        Assert.Equal((false, false), (input.WindowFocused, input.FocusLost));
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Left, Key.S }, -1f, -1f)]
    [InlineData(new[] { Key.Right, Key.D }, 1f, 0f)]
    public void Wasd_and_arrows_make_the_keyboard_axes(Key[] held, float x, float y)
    {
        var input = _host.Engine.Input;
        foreach (var k in held)
        {
            input.PressKey(k);
        }

        _host.RunFrames(1);
        // Opposite keys cancel to 0, and two keys for one direction still give 1, not 2. Left with
        // S gives (-1, -1), a length of about 1.41, which MoveAxes has to bring down to 1.
        Assert.Equal(new Vector2(x, y), input.KeyboardAxes);
        Assert.True(input.MoveAxes.Length() <= 1.00001f);
    }

    /// <summary>
    /// Travel beyond the dead zone is stretched to the full range. The cases fit a zone of 0.15:
    /// (0.575 - 0.15) / 0.85 = 0.5, and full deflection remains 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(true, 1f, 1f, 0f)]
    [InlineData(true, 0.575f, 0.5f, 0f)]
    [InlineData(false, 1f, 0f, 0f)] // no pad, no movement
    public void The_gamepad_stick_has_a_dead_zone(bool connected, float stickX, float moveX, float moveY)
    {
        var input = _host.Engine.Input;
        input.SetGamepadConnected(connected);
        input.SetGamepadLeftStick(new Vector2(stickX, 0f));
        _host.RunFrames(1);
        Assert.Equal(moveX, input.MoveAxes.X, 4);
        Assert.Equal(moveY, input.MoveAxes.Y, 4);
    }

    [Fact]
    public void Scroll_adds_up_between_frames_and_lasts_one_frame()
    {
        var input = _host.Engine.Input;
        input.AddScroll(new Vector2(0, 1));
        input.AddScroll(new Vector2(0, 2));
        _host.RunFrames(1);
        // 1 + 2 between two frames are read as 3; the next frame starts again from zero.
        Assert.Equal(new Vector2(0, 3), input.Scroll);
        _host.RunFrames(1);
        Assert.Equal(Vector2.Zero, input.Scroll);
    }

    [Fact]
    public void Losing_focus_releases_what_was_held()
    {
        var input = _host.Engine.Input;
        input.PressKey(Key.W);
        input.SetPointerButton(PointerButton.Left, true);
        _host.RunFrames(1);
        // Produces ordinary release edges, so code that waits for a release still gets one.
        input.ReleaseAll();
        _host.RunFrames(1);
        Assert.True(input.IsKeyReleased(Key.W));
        Assert.True(input.IsPointerReleased());
        Assert.False(input.IsKeyDown(Key.W));
    }

    [Fact]
    public void A_scripted_drag_moves_evenly_along_its_path_with_the_button_held()
    {
        var probe = (InputProbe)_host.Engine.CreateObject("Probe").AddComponent(
            new InputProbe(s => (s.IsPointerDown(), s.IsPointerPressed(), s.IsPointerReleased())));
        var script = ScriptedInput.Attach(_host);
        // The path is 200 long, so four steps move 50 each and pass the corner at (200, 100). The
        // press takes a frame at the start point and the release another at the end point, six in
        // all.
        script.Drag([new(100, 100), new(200, 100), new(200, 200)], 4);

        _host.RunFrames(script.PendingFrames);

        Assert.Equal(
            ["100,100", "150,100", "200,100", "200,150", "200,200", "200,200"],
            probe.Positions.Select(p => FormattableString.Invariant($"{p.X:0},{p.Y:0}")));
        Assert.Equal(["DP-", "D--", "D--", "D--", "D--", "--R"], probe.Frames);
        Assert.Equal(new Vector2(50, 0), probe.Deltas[1]);
        Assert.True(script.IsDone);
    }

    [Fact]
    public void Held_keys_and_window_coordinates_from_the_script()
    {
        var probe = (InputProbe)_host.Engine.CreateObject("Probe").AddComponent(
            new InputProbe(s => (s.IsKeyDown(Key.W), s.IsKeyPressed(Key.W), s.IsKeyReleased(Key.W))));
        var script = ScriptedInput.Attach(_host);
        // Three held frames, the first with the press edge, are followed by the release frame and
        // an idle one.
        script.HoldKey(Key.W, 3).Wait();
        _host.RunFrames(script.PendingFrames);
        Assert.Equal(["DP-", "D--", "D--", "--R", "---"], probe.Frames);

        // Converts between a vertical axis that runs down and one that runs up: 720 - 20 = 700,
        // with X unchanged.
        Assert.Equal(new Vector2(10, 700), InputState.FlipY(new Vector2(10, 20), 720));
    }

    /// <summary>
    /// A stand-in for an on-screen stick: it follows presses on the open screen and ignores the ones the UI took.
    /// </summary>
    [Fact]
    public void A_screen_control_ignores_a_drag_that_began_on_the_ui()
    {
        _host.Engine.Ui.ScreenSize = new Vector2(1280, 720);
        var canvas = _host.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = _host.Engine.CreateObject("Bomb", canvas.Transform);
        // The 100 by 100 button sits 20 in from the bottom right corner of the 1280 by 720 screen,
        // so the first drag, which starts at (1200, 60), begins on it.
        buttonObject.AddComponent<RectTransform>().Place(Anchors.BottomRight, new Vector2(-20, 20), new Vector2(100, 100));
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>();
        var stick = (StickProbe)_host.Engine.CreateObject("Stick").AddComponent(new StickProbe());
        var script = ScriptedInput.Attach(_host);

        // Leaves the button while held. The stick must go on ignoring it, because what counts is
        // where the press began.
        script.Drag([new(1200, 60), new(900, 60)], 10).Wait();
        script.Drag([new(300, 300), new(400, 300)], 10).Wait();
        _host.RunFrames(script.PendingFrames);

        Assert.Equal(1, stick.Drags);
        // Only the second drag counts: from (300, 300) to (400, 300).
        Assert.Equal(new Vector2(100, 0), stick.LastDeflection);
    }

    /// <summary>
    /// Records one entry per frame in each list, so an index in Frames, Positions or Deltas is the
    /// frame number since the probe started.
    /// </summary>
    private sealed class InputProbe(Func<InputState, (bool Down, bool Pressed, bool Released)> read) : Component
    {
        public List<string> Frames { get; } = [];

        public List<Vector2> Positions { get; } = [];

        public List<Vector2> Deltas { get; } = [];

        protected override void Update()
        {
            var s = Engine.Input;
            var (down, pressed, released) = read(s);
            // Fixed order of down, pressed and released, with a dash for false: "DP-" is the frame
            // of a press and "--R" that of a release.
            Frames.Add($"{(down ? "D" : "-")}{(pressed ? "P" : "-")}{(released ? "R" : "-")}");
            Positions.Add(s.PointerPosition);
            Deltas.Add(s.PointerDelta);
        }
    }

    private sealed class StickProbe : Component
    {
        /// <summary>
        /// Where the current drag began; null while there is none or while the UI owns it.
        /// </summary>
        private Vector2? _origin;

        public int Drags { get; private set; }

        public Vector2 LastDeflection { get; private set; }

        protected override void Update()
        {
            var s = Engine.Input;
            // Ownership is decided only in the frame of the press, so a drag that starts on the UI
            // leaves the origin null for its whole length.
            if (s.IsPointerPressed() && !s.PointerTakenByUi)
            {
                _origin = s.PointerPosition;
                Drags++;
            }

            // Updated only while the button is down, so the last deflection stays readable after
            // the release.
            if (_origin is { } o && s.IsPointerDown())
            {
                LastDeflection = s.PointerPosition - o;
            }

            // Forgets the origin, or a later drag that begins on the UI would be measured from
            // this old point.
            if (s.IsPointerReleased())
            {
                _origin = null;
            }
        }
    }
}
