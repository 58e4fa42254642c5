using System.Numerics;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Platform;

/// <summary>
/// The on-screen steering control. A mouse press (or touch) in the lower two thirds of the screen that the UI did not
/// take places the ring there; dragging deflects the knob; releasing returns it to the centre. WASD, the arrow keys
/// and a gamepad's left stick drive the same contract. The component's <see cref="Component.Enabled"/> flag is the
/// control's enabled flag: while it is off every input is ignored, and input held across it counts again only after
/// a new press.
/// </summary>
/// <remarks>
/// The control works out its state once per frame, on its own update or on the first read by another component,
/// whichever comes first, so readers never see last frame's input. Positions are screen pixels (origin bottom left,
/// y up); sizes are reference pixels of the UI layer, scaled with the window.
/// </remarks>
public sealed class VariableJoystick : Component
{
    /// <summary>Fraction of the screen height, from the bottom, in which a press places the floating ring.</summary>
    public const float TouchZoneHeight = 2f / 3f;

    private Vector2 _input;
    private long _polledFrame = -1;
    private Source _source;
    private bool _keysBlocked;
    private Vector2? _external;

    /// <summary>Placement of the ring.</summary>
    public JoystickType joystickType = JoystickType.Floating;

    /// <summary>Radius of the ring in reference pixels: a drag this far gives full deflection.</summary>
    public float radius = 80f;

    /// <summary>How far the knob travels, as a fraction of the radius, at full deflection.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this fraction of the radius read as zero.</summary>
    public float deadZone = 0.05f;

    public AxisOptions axisOptions = AxisOptions.Both;

    /// <summary>Snap the horizontal axis to −1, 0 or 1.</summary>
    public bool snapX;

    /// <summary>Snap the vertical axis to −1, 0 or 1.</summary>
    public bool snapY;

    /// <summary>Home of the ring for the fixed placement, in reference pixels from the bottom left.</summary>
    public Vector2 fixedPosition = new(220f, 200f);

    /// <summary>The ring, shown while a pointer holds the control; optional.</summary>
    public Image? background;

    /// <summary>The knob, shown with the ring; optional.</summary>
    public Image? handle;

    private enum Source
    {
        None,
        Pointer,
        Keys,
        External,
    }

    /// <summary>
    /// Raised when input goes down on the control, after that input has set the deflection; lowered on release. The
    /// game may write it (<see cref="ForceSetTapAndHold"/>); a written value stays until the next press or release.
    /// </summary>
    public bool IsTapHolded
    {
        get
        {
            Poll();
            return TapHeld;
        }

        set
        {
            Poll();
            TapHeld = value;
        }
    }

    /// <summary>The deflection, at most length 1 (x screen right, y screen up).</summary>
    public Vector2 Direction
    {
        get
        {
            Poll();
            return new Vector2(Snap(_input.X, snapX), Snap(_input.Y, snapY));
        }
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>True while a pointer holds the control: the host draws the ring and the knob.</summary>
    public bool IsPointerHeld
    {
        get
        {
            Poll();
            return _source == Source.Pointer;
        }
    }

    /// <summary>Centre of the ring on the screen, in pixels.</summary>
    public Vector2 CentreScreen { get; private set; }

    /// <summary>Centre of the knob on the screen, in pixels.</summary>
    public Vector2 HandleScreen => CentreScreen + (_input * RadiusScreen * handleRange);

    /// <summary>The ring's radius on the screen, in pixels.</summary>
    public float RadiusScreen => radius * UiScale;

    private bool TapHeld { get; set; }

    private float UiScale => UiSystem.Of(Engine).Scale;

    /// <summary>Sets the tap-held flag and does nothing else.</summary>
    public void ForceSetTapAndHold(bool flag) => IsTapHolded = flag;

    /// <summary>
    /// Steers from code, as a held key would (a bot, a replay): a deflection starts a hold, null lets go. It takes
    /// precedence over keys and the stick, not over a pointer already holding the control.
    /// </summary>
    public void SetExternalInput(Vector2? direction) =>
        _external = direction is { } d && float.IsFinite(d.X) && float.IsFinite(d.Y) ? ClampLength(d) : null;

    protected override void Awake()
    {
        CentreScreen = fixedPosition * UiScale;
        ShowGraphics(false);
    }

    protected override void OnEnable() => _polledFrame = -1;

    protected override void OnDisable()
    {
        // Let go of a hold in progress without touching the flag: whoever disabled the control owns the flag now.
        // Keys and the stick held across it count again only after a new press (a held pointer needs one anyway).
        _keysBlocked = true;
        _source = Source.None;
        _input = Vector2.Zero;
        ShowGraphics(false);
    }

    protected override void Update() => Poll();

    protected override void LateUpdate() => ShowGraphics(_source == Source.Pointer);

    private void Poll()
    {
        // Between frames the state of the last frame stands; the next frame's input is read in that frame.
        if (SceneObject is null || !IsActiveAndEnabled || !Engine.IsInFrame)
        {
            return;
        }

        long frame = Time.FrameCount;
        if (_polledFrame == frame)
        {
            return;
        }

        _polledFrame = frame;
        var input = Engine.Input;

        if (_source == Source.Pointer)
        {
            if (!input.IsPointerDown() || input.IsPointerReleased())
            {
                Release();
            }
            else
            {
                Drag(input.PointerPosition);
                return;
            }
        }

        if (input.IsPointerPressed() && !input.PointerTakenByUi && TryBeginPointer(input.PointerPosition))
        {
            return;
        }

        if (_external is { } external)
        {
            Hold(Source.External, external);
            return;
        }

        if (_source == Source.External)
        {
            Release();
        }

        var axes = input.MoveAxes;
        if (axes == Vector2.Zero)
        {
            _keysBlocked = false;
            if (_source == Source.Keys)
            {
                Release();
            }

            return;
        }

        if (_keysBlocked && MoveKeyPressed(input))
        {
            _keysBlocked = false;
        }

        if (!_keysBlocked)
        {
            Hold(Source.Keys, axes);
        }
    }

    private static bool MoveKeyPressed(InputState input) =>
        input.IsKeyPressed(Key.W) || input.IsKeyPressed(Key.A) || input.IsKeyPressed(Key.S) || input.IsKeyPressed(Key.D) ||
        input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.Down) || input.IsKeyPressed(Key.Right);

    private bool TryBeginPointer(Vector2 at)
    {
        float screenHeight = UiSystem.Of(Engine).ScreenSize.Y;
        if (joystickType == JoystickType.Fixed)
        {
            CentreScreen = fixedPosition * UiScale;
            if (Vector2.Distance(at, CentreScreen) > RadiusScreen)
            {
                return false;
            }
        }
        else
        {
            if (at.Y > screenHeight * TouchZoneHeight)
            {
                return false;
            }

            CentreScreen = at;
        }

        _source = Source.Pointer;
        Drag(at);
        // The flag goes up after the press has set the deflection.
        TapHeld = true;
        return true;
    }

    private void Drag(Vector2 at)
    {
        float r = RadiusScreen;
        var offset = r > 0f ? (at - CentreScreen) / r : Vector2.Zero;
        offset = axisOptions switch
        {
            AxisOptions.Horizontal => new Vector2(offset.X, 0f),
            AxisOptions.Vertical => new Vector2(0f, offset.Y),
            _ => offset,
        };

        float length = offset.Length();
        if (joystickType == JoystickType.Dynamic && length > 1f)
        {
            // The ring follows the drag, keeping the pointer on its edge.
            CentreScreen += (offset - (offset / length)) * r;
        }

        _input = DeadZoned(offset);
    }

    private void Hold(Source source, Vector2 direction)
    {
        bool starting = _source != source;
        _source = source;
        _input = DeadZoned(direction);
        if (starting)
        {
            TapHeld = true;
        }
    }

    private void Release()
    {
        _source = Source.None;
        _input = Vector2.Zero;
        TapHeld = false;
    }

    private Vector2 DeadZoned(Vector2 v)
    {
        float length = v.Length();
        if (length <= deadZone || length < 1e-6f)
        {
            return Vector2.Zero;
        }

        return length > 1f ? v / length : v;
    }

    private static Vector2 ClampLength(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    private static float Snap(float value, bool snap) => !snap || value == 0f ? value : MathF.Sign(value);

    private void ShowGraphics(bool visible)
    {
        float scale = UiScale;
        Place(background, CentreScreen, 2f * radius, visible, scale);
        Place(handle, HandleScreen, radius, visible, scale);
    }

    private static void Place(Image? image, Vector2 screenCentre, float size, bool visible, float scale)
    {
        if (image is null || image.IsDestroyed)
        {
            return;
        }

        image.SceneObject.SetActive(visible);
        if (!visible || image.RectTransform is not { } rect)
        {
            return;
        }

        rect.AnchorMin = Anchors.BottomLeft;
        rect.AnchorMax = Anchors.BottomLeft;
        rect.Pivot = Anchors.Center;
        rect.AnchoredPosition = screenCentre / scale;
        rect.Size = new Vector2(size, size);
    }
}
