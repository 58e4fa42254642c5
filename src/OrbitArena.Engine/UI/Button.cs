using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.UI;

/// <summary>
/// A clickable element on the rect of its object. A click is a press and a release both on this button, while it is
/// the topmost element under the pointer, visible and <see cref="Interactable"/>; then every handler in
/// <see cref="OnClick"/> runs, in order. Its graphic (by default the first one on its object) is tinted by state.
/// Works on real time, so it answers while the game is paused.
/// </summary>
public sealed class Button : Component
{
    private UiGraphic? _targetGraphic;
    private bool _targetResolved;
    private RectTransform? _rect;

    /// <summary>When false the button shows as disabled and takes no clicks; it still takes the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => SetListed(ref _interactable, value);
    }

    /// <summary>Whether the keys can focus this button (see <see cref="UiSystem.FocusedButton"/>); default true.</summary>
    public bool Focusable
    {
        get => _focusable;
        set => SetListed(ref _focusable, value);
    }

    /// <summary>Keyboard order among the focusable buttons of a panel: lower first; equal orders go by layout (rows top to bottom, then left to right).</summary>
    public int FocusOrder { get; set; }

    /// <summary>Where the focus starts when the panel of this button opens (else on the first button in order).</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>The back key (Escape) clicks this button while its panel is the one in focus: "No", "Close".</summary>
    public bool IsCancel { get; set; }

    /// <summary>This button has the keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>What a click calls, in order (bound by whoever builds the screen).</summary>
    public List<Action> OnClick { get; private set; } = [];

    /// <summary>The pointer is over this button (it is the topmost element there) and it is interactable.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press that began on this button is held and still over it.</summary>
    public bool IsPressed { get; internal set; }

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled : IsPressed ? ButtonState.Pressed : IsHovered ? ButtonState.Hovered : ButtonState.Normal;

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Real seconds a tint change takes (0 for at once).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The tint for the current state as it fades, which <see cref="UiGraphic.DrawColor"/> applies.</summary>
    public Color CurrentTint { get; private set; } = Color.White;

    public Color TargetTint => State switch
    {
        ButtonState.Disabled => DisabledTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Hovered => HoverTint,
        _ => NormalTint,
    };

    /// <summary>The graphic that shows the state; the first graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && SceneObject is not null)
            {
                _targetResolved = true;
                Bind(GetComponent<UiGraphic>());
            }

            return _targetGraphic;
        }

        set
        {
            _targetResolved = true;
            Bind(value);
        }
    }

    // What the UI system lists depends on these two: a change makes it build its lists anew.
    private bool _interactable = true;
    private bool _focusable = true;
    private Action[] _clicked = new Action[4];
    private bool _clicking;

    public RectTransform? RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>Enabled, on an active object, with a rect.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed && RectTransform is not null;

    /// <summary>Runs the click handlers as a click would (for keyboard shortcuts); does nothing when not interactable.</summary>
    public void Click()
    {
        if (!Interactable || IsDestroyed)
        {
            return;
        }

        // The handlers as they were when the click came: one added or removed by a handler changes the next click.
        // They are copied into the button's own array, made when it wakes; a click of this button from inside one of
        // its handlers, or more handlers than the array holds, takes a new one.
        int count = OnClick.Count;
        bool own = !_clicking;
        if (own && _clicked.Length < count)
        {
            _clicked = new Action[count];
        }

        var handlers = own ? _clicked : new Action[count];
        OnClick.CopyTo(handlers);
        _clicking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Engine.Invoke(this, handlers[i], nameof(OnClick));
            }
        }
        finally
        {
            Array.Clear(handlers, 0, count);
            _clicking = !own;
        }
    }

    protected override void Awake()
    {
        _ = TargetGraphic;
        _clicking = false;
    }

    /// <summary>A copy clicks through an array of its own, made with the copy rather than when it first shows.</summary>
    protected override void OnCopied(Component original)
    {
        _clicked = new Action[Math.Max(4, OnClick.Count)];
        _clicking = false;
    }

    internal void AdvanceTint(float realDelta)
    {
        var target = TargetTint;
        if (FadeDuration <= 0f || realDelta >= FadeDuration)
        {
            CurrentTint = target;
            return;
        }

        float step = realDelta / FadeDuration;
        var c = CurrentTint;
        CurrentTint = new Color(Toward(c.R, target.R, step), Toward(c.G, target.G, step), Toward(c.B, target.B, step), Toward(c.A, target.A, step));
    }

    private static float Toward(float from, float to, float step) =>
        Math.Abs(to - from) <= step ? to : from + (Math.Sign(to - from) * step);

    private void Bind(UiGraphic? graphic)
    {
        if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintingButton, this))
        {
            _targetGraphic.TintingButton = null;
        }

        _targetGraphic = graphic;
        if (graphic is not null)
        {
            graphic.TintingButton = this;
        }
    }
}
