using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.UI;

/// <summary>
/// The screen-space UI layer of a loop: scales the reference resolution to the window, keeps the ordered list of
/// visible elements for the host to draw, and routes the pointer to buttons. It runs on real time, so the UI answers
/// while the game is paused.
/// </summary>
/// <remarks>
/// Scaling matches the window's height by default (<see cref="MatchWidthOrHeight"/> = 1): 720 reference pixels are
/// always the full window height, so a 1600 × 900 window scales by 1.25 and a 2560 × 1080 one by 1.5, and elements
/// anchored to the sides move out with a wider window. Hit-testing runs at the start of each frame on the latched
/// input: a press that lands on a visible element that takes the pointer (a button, or a graphic marked as a
/// raycast target) is the UI's (<see cref="InputState.PointerTakenByUi"/>), and a release on the button the press
/// began on, while it is still the topmost element there and interactable, clicks it.
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sortedCanvases = [];
    private readonly List<UiGraphic> _drawList = [];
    private readonly List<Component> _targets = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Button> _flagged = [];
    private readonly List<Button> _focusables = [];
    private readonly List<Button> _ordered = [];
    private long _canvasSequence;
    private long _builtVersion = -1;
    private bool _canvasesChanged;

    // The raycast-target graphics of the last build and whether each covered the screen then: a panel that grows to
    // full screen, or stops covering it, changes what lies within reach without changing the tree.
    private readonly List<(UiGraphic Graphic, bool Covered)> _coverChecks = [];

    // Graphics and buttons under the canvases (shown or not) and awake: what the per-frame lists may hold at most.
    private int _uiUnderCanvases;
    private int _uiAwake;
    private Vector2 _screenSize = new(1280f, 720f);
    private Button? _pressedButton;
    private Button? _hoveredButton;
    private float _match = 1f;
    private float _minVisibleWidth;
    private bool _collectNavigable;
    private UiGraphic? _blocker;
    private int _firstReachable;
    private UiGraphic? _scopeKey;
    private bool _scopeKnown;
    private Button? _focused;

    /// <summary>The resolution the UI is designed for, in reference pixels.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>The window's drawable size in pixels; the host sets it (every frame or when the window changes).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            var size = value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : _screenSize;
            if (size != _screenSize)
            {
                _screenSize = size;
                _canvasesChanged = true;
            }
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a geometric blend. Default 1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? _match : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float Scale => ScaleAt(ScreenSize);

    /// <summary>Screen pixels per reference pixel on a screen of <paramref name="screenSize"/>.</summary>
    public float ScaleAt(Vector2 screenSize)
    {
        float w = screenSize.X / ReferenceSize.X;
        float h = screenSize.Y / ReferenceSize.Y;
        if (!(w > 0f) || !(h > 0f))
        {
            return 1f;
        }

        float scale = MathF.Exp(((1f - _match) * MathF.Log(w)) + (_match * MathF.Log(h)));
        return _minVisibleWidth > 0f ? MathF.Min(scale, screenSize.X / _minVisibleWidth) : scale;
    }

    /// <summary>
    /// The fewest reference pixels that always fit across the screen: a window so narrow that the matched scale would
    /// leave fewer scales the UI down to keep that many, so a panel that wide is never cut off at the sides. 0 (the
    /// default) sets no such floor.
    /// </summary>
    public float MinVisibleWidth
    {
        get => _minVisibleWidth;
        set
        {
            float width = float.IsFinite(value) ? MathF.Max(0f, value) : _minVisibleWidth;
            if (width != _minVisibleWidth)
            {
                _minVisibleWidth = width;
                _canvasesChanged = true;
            }
        }
    }

    /// <summary>The visible graphics in drawing order (first drawn first), as of the last layout pass.</summary>
    public IReadOnlyList<UiGraphic> DrawList => _drawList;

    /// <summary>The interactable button under the pointer, if any.</summary>
    public Button? HoveredButton => _hoveredButton;

    /// <summary>The button a held press began on, if any.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>The button the keys press, if the screen has any to focus.</summary>
    public Button? FocusedButton => _focused;

    /// <summary>The focus is worth showing: there is one and the keyboard or a gamepad was used last.</summary>
    public bool IsFocusVisible => _focused is not null && Input.LastDevice != InputDevice.Pointer;

    /// <summary>The topmost visible graphic that takes the pointer and covers the screen (an open panel's backdrop), or null.</summary>
    public UiGraphic? TopPanel => _blocker;

    /// <summary>
    /// The last graphic in the drawing order that hides everything drawn before it, the scene's cameras included: a
    /// plain rectangle (<see cref="ImageShape.Rect"/>) in a wholly opaque colour over the whole screen, not turned and
    /// not a button's graphic (a pressed button is drawn a little smaller). Null when nothing covers the screen.
    /// Read as the graphics are now, in the order of the last layout pass.
    /// </summary>
    public UiGraphic? ScreenCover()
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is Image { Shape: ImageShape.Rect, TintingButton: null } image
                && image.Color.ToRgba32().A == 255
                && image.IsVisible
                && image.RectTransform is { } rect
                && CoversScreen(rect)
                && rect.ScreenMatrix.IsIdentity)
            {
                return image;
            }
        }

        return null;
    }

    /// <summary>The buttons the focus moves over, in the order the drawing lists them.</summary>
    public IReadOnlyList<Button> Focusables => _focusables;

    /// <summary>See <see cref="InputState.PointerTakenByUi"/>.</summary>
    public bool PointerTakenByUi => Input.PointerTakenByUi;

    /// <summary>See <see cref="InputState.IsPointerOverUi"/>.</summary>
    public bool IsPointerOverUi => Input.IsPointerOverUi;

    private InputState Input => InputSystem.Of(Engine).State;

    /// <summary>The loop's UI layer.</summary>
    public static UiSystem Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<UiSystem>();
    }

    /// <summary>Converts reference pixels to screen pixels.</summary>
    public float ToScreen(float referencePixels) => referencePixels * Scale;

    /// <summary>
    /// The topmost visible element at <paramref name="screenPoint"/> that takes the pointer (a button or a graphic
    /// marked as a raycast target), or null.
    /// </summary>
    public Component? Raycast(Vector2 screenPoint)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            var rect = t is Button b ? b.RectTransform : ((UiGraphic)t).RectTransform;
            if (rect is not null && rect.ContainsScreenPoint(screenPoint))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// The button is visible and nothing covers the screen above it (no full-screen panel that takes the pointer is
    /// drawn over it): a key bound to it may press it.
    /// </summary>
    public bool CanReach(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        int i = _buttons.IndexOf(button);
        return i >= _firstReachable && button.IsVisible;
    }

    /// <summary>Moves the focus to <paramref name="button"/> (null clears it).</summary>
    public void Focus(Button? button)
    {
        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }

        _focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>
    /// Rebuilds the drawing order and the pointer targets now. The loop does it at the start and end of each frame
    /// when the tree changed since the last build: an object shown, hidden, made, moved or destroyed, a component
    /// added, switched on or off or destroyed, a canvas order or a raycast target changed.
    /// </summary>
    public void Refresh()
    {
        _builtVersion = Engine.Components.StructureVersion;
        _canvasesChanged = false;
        _coverChecks.Clear();
        _drawList.Clear();
        _targets.Clear();
        _buttons.Clear();
        _focusables.Clear();
        _blocker = null;
        _firstReachable = 0;
        _sortedCanvases.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !HasCanvasAbove(c))
            {
                _sortedCanvases.Add(c);
            }
        }

        _sortedCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        foreach (var c in _sortedCanvases)
        {
            _collectNavigable = c.Navigable;
            Collect(c.SceneObject);
        }

        UpdateFocusScope();
    }

    protected override void ComponentAwake(Component component)
    {
        if (component is Canvas canvas)
        {
            _canvasesChanged = true;
            canvas.Sequence = ++_canvasSequence;
            _canvases.Add(canvas);
            CountUnderCanvases();
        }
        else if (component is UiGraphic or Button)
        {
            _uiAwake++;
            MakeRoom();
        }
    }

    // The per-frame lists never hold more than the UI there is: they are made that long while the UI is built, so a
    // panel shown for the first time in play (the result) grows none of them. A canvas's hidden panels count from the
    // start, since their parts wake only when first shown.
    private void CountUnderCanvases()
    {
        _uiUnderCanvases = 0;
        foreach (var canvas in _canvases)
        {
            _uiUnderCanvases += CountUi(canvas.Transform);
        }

        MakeRoom();
    }

    private static int CountUi(Transform node)
    {
        int n = 0;
        var comps = node.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic or Button)
            {
                n++;
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += CountUi(children[i]);
        }

        return n;
    }

    private void MakeRoom()
    {
        int most = _uiUnderCanvases + _uiAwake;
        _drawList.EnsureCapacity(most);
        _coverChecks.EnsureCapacity(most);
        _targets.EnsureCapacity(most);
        _buttons.EnsureCapacity(most);
        _flagged.EnsureCapacity(1);
        _focusables.EnsureCapacity(most);
        _ordered.EnsureCapacity(most);
    }

    protected override void ComponentDestroyed(Component component)
    {
        if (component is Canvas canvas)
        {
            _canvasesChanged = true;
            _canvases.Remove(canvas);
            CountUnderCanvases();
        }
        else if (component is UiGraphic or Button)
        {
            _uiAwake--;
        }
        else if (ReferenceEquals(component, _pressedButton))
        {
            _pressedButton = null;
        }

        if (ReferenceEquals(component, _focused))
        {
            Focus(null);
        }
    }

    protected override void BeginFrame()
    {
        RefreshIfChanged();
        RoutePointer();
        RouteKeys();
    }

    protected override void BeforeRender()
    {
        RefreshIfChanged();
        float real = Engine.Time.UnscaledDeltaTime;
        foreach (var b in _buttons)
        {
            b.AdvanceTint(real);
        }
    }

    private void RefreshIfChanged()
    {
        if (_canvasesChanged || _builtVersion != Engine.Components.StructureVersion || CoverChanged())
        {
            Refresh();
        }
    }

    private static Button? ButtonOf(Component target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b is not null && b.IsVisible)
            {
                return b;
            }
        }

        return null;
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsDestroyed: false, Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiGraphic g when g.IsVisible:
                    _drawList.Add(g);
                    if (g.RaycastTarget)
                    {
                        _targets.Add(g);
                        bool covers = CoversScreen(g.RectTransform!);
                        _coverChecks.Add((g, covers));
                        if (covers)
                        {
                            // Everything collected so far lies under this panel, out of the pointer's and the keys' reach.
                            _blocker = g;
                            _firstReachable = _buttons.Count;
                            _focusables.Clear();
                        }
                    }

                    break;
                case Button b when b.IsVisible:
                    _buttons.Add(b);
                    _targets.Add(b);
                    if (b.Focusable && b.Interactable && (_collectNavigable || _blocker is not null))
                    {
                        _focusables.Add(b);
                    }

                    break;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject);
        }
    }

    private void RoutePointer()
    {
        var input = Input;
        bool down = input.IsPointerDown();
        bool pressed = input.IsPointerPressed();
        bool released = input.IsPointerReleased();
        bool pointerLive = input.PointerPresent || down || pressed || released;

        if (!down && !pressed && !released)
        {
            // The frame after a release the press is over.
            input.PointerTakenByUi = false;
        }

        var top = pointerLive ? Raycast(input.PointerPosition) : null;
        var topButton = top is null ? null : ButtonOf(top);
        var hovered = topButton is { Interactable: true } ? topButton : null;
        input.IsPointerOverUi = top is not null;

        if (pressed)
        {
            input.PointerTakenByUi = top is not null;
            _pressedButton = hovered;
        }

        Button? clicked = null;
        if (released)
        {
            if (_pressedButton is not null && ReferenceEquals(hovered, _pressedButton) && _pressedButton.IsVisible)
            {
                clicked = _pressedButton;
            }

            _pressedButton = null;
        }

        if (_pressedButton is { } p && (!p.IsVisible || p.IsDestroyed))
        {
            _pressedButton = null;
        }

        _hoveredButton = hovered;

        // Buttons hidden since the last frame lose their hover and press too.
        foreach (var b in _flagged)
        {
            b.IsHovered = false;
            b.IsPressed = false;
        }

        _flagged.Clear();
        if (hovered is not null)
        {
            hovered.IsHovered = true;
            hovered.IsPressed = down && ReferenceEquals(hovered, _pressedButton);
            _flagged.Add(hovered);
        }

        clicked?.Click();
    }

    private bool CoverChanged()
    {
        foreach (var (graphic, covered) in _coverChecks)
        {
            if (graphic.RectTransform is not { } rect || CoversScreen(rect) != covered)
            {
                return true;
            }
        }

        return false;
    }

    private bool CoversScreen(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= _screenSize.X - 0.5f && r.Y + r.Height >= _screenSize.Y - 0.5f;
    }

    /// <summary>A new panel on top (or none) puts the focus on its default; a focus that left the scope goes there too.</summary>
    private void UpdateFocusScope()
    {
        bool changed = !_scopeKnown || !ReferenceEquals(_blocker, _scopeKey);
        _scopeKey = _blocker;
        _scopeKnown = true;
        if (changed || _focused is null || !_focusables.Contains(_focused))
        {
            Focus(DefaultFocus());
        }
    }

    private Button? DefaultFocus()
    {
        foreach (var b in _focusables)
        {
            if (b.IsDefaultFocus)
            {
                return b;
            }
        }

        SortFocusables();
        return _ordered.Count > 0 ? _ordered[0] : null;
    }

    private void SortFocusables()
    {
        _ordered.Clear();
        _ordered.AddRange(_focusables);
        _ordered.Sort(static (a, b) =>
        {
            if (a.FocusOrder != b.FocusOrder)
            {
                return a.FocusOrder.CompareTo(b.FocusOrder);
            }

            var ca = a.RectTransform!.ScreenRect.Center;
            var cb = b.RectTransform!.ScreenRect.Center;
            return ca.Y != cb.Y ? cb.Y.CompareTo(ca.Y) : ca.X.CompareTo(cb.X);
        });
    }

    private void RouteKeys()
    {
        var input = Input;
        if (input.IsKeyPressed(Key.Escape))
        {
            foreach (var b in _focusables)
            {
                if (b.IsCancel)
                {
                    input.UseKeyPress(Key.Escape);
                    b.Click();
                    return;
                }
            }
        }

        if (_focused is null)
        {
            return;
        }

        if (input.TakeKeyPress(Key.Tab))
        {
            Step(input.IsShiftDown ? -1 : 1);
        }
        else if (input.TakeKeyPress(Key.Up) | input.TakeGamepadPress(GamepadButton.DPadUp))
        {
            MoveFocus(new Vector2(0f, 1f), -1);
        }
        else if (input.TakeKeyPress(Key.Down) | input.TakeGamepadPress(GamepadButton.DPadDown))
        {
            MoveFocus(new Vector2(0f, -1f), 1);
        }
        else if (input.TakeKeyPress(Key.Left) | input.TakeGamepadPress(GamepadButton.DPadLeft))
        {
            MoveFocus(new Vector2(-1f, 0f), -1);
        }
        else if (input.TakeKeyPress(Key.Right) | input.TakeGamepadPress(GamepadButton.DPadRight))
        {
            MoveFocus(new Vector2(1f, 0f), 1);
        }
        else if ((!input.IsAltDown && input.TakeKeyPress(Key.Enter)) | input.TakeKeyPress(Key.Space) | input.TakeGamepadPress(GamepadButton.South))
        {
            _focused.Click();
        }
    }

    /// <summary>The next (+1) or previous (−1) button in order, round the end.</summary>
    private void Step(int direction)
    {
        SortFocusables();
        int n = _ordered.Count;
        if (n == 0)
        {
            return;
        }

        int i = _focused is null ? -1 : _ordered.IndexOf(_focused);
        int next = i < 0 ? 0 : ((i + direction) % n + n) % n;
        Focus(_ordered[next]);
    }

    /// <summary>The nearest button whose centre lies that way (straight ahead counts most); none that way steps in order.</summary>
    private void MoveFocus(Vector2 direction, int fallback)
    {
        var from = _focused!.RectTransform!.ScreenRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _focusables)
        {
            if (ReferenceEquals(b, _focused))
            {
                continue;
            }

            var d = b.RectTransform!.ScreenRect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            float aside = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
        else
        {
            Step(fallback);
        }
    }
}
