using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.UI;

/// <summary>
/// Something the host draws on the UI layer, in the rectangle of the <see cref="RectTransform"/> on its object.
/// Drawn while the component is enabled and its object active, in hierarchy order (a parent before its children,
/// siblings in order), so later elements cover earlier ones.
/// </summary>
public abstract class UiGraphic : Component
{
    private RectTransform? _rect;

    /// <summary>The base colour (for a slider, a tint over its two colours).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// When true the element takes the pointer: a press on it is the UI's, and elements below it are not hit.
    /// </summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetListed(ref _raycastTarget, value);
    }

    private bool _raycastTarget;

    /// <summary>The element's rectangle; null when its object has no <see cref="UI.RectTransform"/> (then it is not drawn).</summary>
    public RectTransform? RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of the button that uses this as its graphic.</summary>
    public Color DrawColor => TintingButton is { } b && b.IsActiveAndEnabled ? Color * b.CurrentTint : Color;

    /// <summary>Enabled, on an active object, with a rect.</summary>
    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed && RectTransform is not null;

    /// <summary>The layer's scale from reference to screen pixels, for sizes given in reference pixels.</summary>
    public float Scale => UiSystem.Of(Engine).Scale;

    internal Button? TintingButton { get; set; }
}
