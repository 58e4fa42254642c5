/*
 * Checks how the on-screen joystick turns pointer, keyboard and gamepad input into a held flag and
 * a direction. The constructor attaches a scripted input to a headless host and builds the
 * control; xUnit creates a new instance for each test, so no state carries over. A test queues
 * input steps, which are played one per frame, and Run then records flag and direction after each
 * frame. Indexes into the recorded list therefore match the queued steps.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;

namespace OrbitArena.Game.Tests.Platform;

[Collection("Game")]
public sealed class VariableJoystickTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input;
    private readonly VariableJoystick _joystick;
    /// <summary>
    /// One entry per frame since the list was last cleared. Tests that reuse it for a second phase
    /// clear it first so that the indexes start at 0 again.
    /// </summary>
    private readonly List<(bool Held, Vector2 Direction)> _seen = [];

    public VariableJoystickTests()
    {
        _input = ScriptedInput.Attach(_host);
        _joystick = Build(_host.Engine);
    }

    private static VariableJoystick Build(EngineLoop engine)
    {
        // The null is replaced inside the Build callback, which has run by the time the method
        // returns.
        VariableJoystick joystick = null!;
        engine.Build(() =>
        {
            var obj = engine.CreateObject("Joystick");
            obj.AddComponent<Canvas>();
            joystick = obj.AddComponent<VariableJoystick>();
            var ring = engine.CreateObject("Background", obj.Transform);
            ring.AddComponent<RectTransform>();
            joystick.background = ring.AddComponent<Image>();
            var knob = engine.CreateObject("Handle", obj.Transform);
            knob.AddComponent<RectTransform>();
            joystick.handle = knob.AddComponent<Image>();
        });
        return joystick;
    }

    [Fact]
    public void A_drag_deflects_within_the_radius_and_saturates_beyond_it_then_release_returns_to_zero()
    {
        // Radius 80 at 1280 x 720: a drag of 40 pixels is half way, 200 pixels is full deflection.
        _input.Press(new(300f, 200f)).DragTo(new(340f, 200f), 1).DragTo(new(300f, 400f), 1).Release();
        // The script has four steps: press, two drags of one frame each, and release.
        Run(4);

        Assert.Equal((true, Vector2.Zero), _seen[0]);
        Assert.True(_seen[1].Held);
        // The press point is the centre, so 40 of 80 pixels give 0.5. The next drag lies 200
        // pixels straight up, which would be 2.5, and is cut to length 1.
        Assert.Equal(0.5f, _seen[1].Direction.X, 4);
        Assert.Equal(new Vector2(0f, 1f), _seen[2].Direction);
        Assert.Equal((false, Vector2.Zero), _seen[3]);
    }

    [Fact]
    public void A_press_in_the_top_third_or_on_the_ui_does_not_place_it()
    {
        // The window is 720 high and Y grows upwards, so the top third starts at 480 and a press
        // at 500 is inside it.
        _input.Press(new(300f, 500f)).DragTo(new(400f, 500f), 2).Release();
        Run(4);
        Assert.All(_seen, s => Assert.False(s.Held));

        var engine = _host.Engine;
        engine.Build(() =>
        {
            var button = engine.CreateObject("Button", _joystick.Transform);
            button.AddComponent<RectTransform>().Place(Anchors.BottomLeft, new(300f, 200f), new(100f, 100f));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        });
        _seen.Clear();
        // The same press point works in other tests, so the button beneath it is what blocks the
        // joystick. Dragging off the button does not start it either.
        _input.Press(new(300f, 200f)).DragTo(new(400f, 200f), 2).Release();
        Run(4);
        Assert.All(_seen, s => Assert.False(s.Held));
    }

    [Fact]
    public void The_ring_and_knob_show_while_the_pointer_holds_it_at_the_press_point()
    {
        // No frame has run yet, so the ring is already hidden when Build returns.
        Assert.False(_joystick.background!.SceneObject.ActiveSelf);
        _input.Press(new(300f, 200f)).DragTo(new(340f, 200f), 1);
        Run(2);

        Assert.True(_joystick.IsPointerHeld);
        Assert.Equal(new Vector2(300f, 200f), _joystick.CentreScreen);
        Assert.Equal(new Vector2(340f, 200f), _joystick.HandleScreen);
        Assert.True(_joystick.background.IsVisible);
        // The ring is drawn centred on the press point and the knob on the pointer, 40 pixels away
        // and still inside the radius.
        Assert.Equal(new Vector2(300f, 200f), _joystick.background.RectTransform!.ScreenRect.Center);
        Assert.Equal(new Vector2(340f, 200f), _joystick.handle!.RectTransform!.ScreenRect.Center);

        _input.Release();
        Run(1);
        Assert.False(_joystick.background.IsVisible);
    }

    [Fact]
    public void A_held_key_raises_the_flag_after_the_deflection_and_lowers_it_on_release()
    {
        // D goes down in frame 0, two frames pass, W joins in frame 3, and both are released in
        // frame 4.
        _input.Frame(s => s.PressKey(Key.D)).Wait(2).Frame(s => s.PressKey(Key.W)).Frame(s =>
        {
            s.ReleaseKey(Key.D);
            s.ReleaseKey(Key.W);
        });
        Run(5);

        Assert.Equal((true, new Vector2(1f, 0f)), _seen[0]);
        Assert.Equal((true, new Vector2(1f, 0f)), _seen[2]);
        Assert.True(_seen[3].Held);
        // Two keys at once would add up to (1, 1) with length 1.41. The direction is brought back
        // to length 1, so diagonal movement is not faster.
        Assert.Equal(1f, _seen[3].Direction.Length(), 4);
        Assert.Equal(45f, MathF.Atan2(_seen[3].Direction.Y, _seen[3].Direction.X) * 180f / MathF.PI, 3);
        Assert.Equal((false, Vector2.Zero), _seen[4]);
    }

    [Fact]
    public void The_gamepad_stick_steers_like_the_keys()
    {
        _input.Frame(s =>
        {
            s.SetGamepadConnected(true);
            s.SetGamepadLeftStick(new(0f, -1f));
        }).Frame(s => s.SetGamepadLeftStick(Vector2.Zero));
        Run(2);

        Assert.Equal((true, new Vector2(0f, -1f)), _seen[0]);
        Assert.Equal((false, Vector2.Zero), _seen[1]);
    }

    [Fact]
    public void While_disabled_it_ignores_input_and_held_input_counts_again_only_after_a_new_press()
    {
        _input.Press(new(300f, 200f)).DragTo(new(400f, 200f), 1);
        Run(2);
        Assert.True(_seen[^1].Held);

        // The flag is lowered by hand before disabling, so the check below shows that input
        // arriving while disabled does not raise it again.
        _joystick.ForceSetTapAndHold(false);
        _joystick.Enabled = false;
        _input.DragTo(new(300f, 300f), 2).Frame(s => s.PressKey(Key.A));
        Run(3);
        Assert.False(_joystick.IsTapHolded);
        Assert.Equal(Vector2.Zero, _joystick.Direction);

        // Enabled again with the button and the key still down: neither steers.
        _joystick.Enabled = true;
        // The pointer button is released in the third of the four frames while the A key stays
        // down throughout, so neither the old drag nor the old key may count.
        _input.Wait(2).Frame(s => s.SetPointerButton(PointerButton.Left, false)).Wait(1);
        _seen.Clear();
        Run(4);
        Assert.DoesNotContain(_seen, s => s.Held);

        // Letting go of the key and pressing anew steers again.
        _input.Frame(s => s.ReleaseKey(Key.A)).Frame(s => s.PressKey(Key.A));
        _seen.Clear();
        Run(2);
        // Entry 0 is the frame that releases the key, and entry 1 is the one with the new press.
        Assert.Equal((true, new Vector2(-1f, 0f)), _seen[1]);
    }

    [Fact]
    public void The_dead_zone_reads_as_zero_and_the_snap_options_round_the_axes()
    {
        _joystick.deadZone = 0.1f;
        _input.Press(new(300f, 200f)).DragTo(new(307f, 200f), 1).DragTo(new(330f, 210f), 1);
        Run(3);
        // 7 of 80 pixels is 0.0875, below the dead zone of 0.1. The direction reads as zero, but
        // the control still counts as held.
        Assert.Equal((true, Vector2.Zero), _seen[1]);

        _joystick.snapX = true;
        // No frame runs after the option is set, so snapping happens when the axis is read. The
        // drag of (30, 10) gives 0.375 across, which snaps to 1, while the vertical axis keeps its
        // 0.125.
        Assert.Equal(1f, _joystick.Horizontal);
        Assert.Equal(10f / 80f, _joystick.Vertical, 4);
    }

    [Fact]
    public void ForceSetTapAndHold_sets_only_the_flag()
    {
        _joystick.ForceSetTapAndHold(true);
        Assert.True(_joystick.IsTapHolded);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        // A frame without input must not clear a flag that was set from outside.
        Run(1);
        Assert.True(_joystick.IsTapHolded);
    }

    /// <summary>Runs frames, recording what a reader of the control saw in each.</summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.RunFrame();
            // Reading after the frame shows flag and direction together, as they stand once the
            // control has handled that frame's input.
            _seen.Add((_joystick.IsTapHolded, _joystick.Direction));
        }
    }
}
