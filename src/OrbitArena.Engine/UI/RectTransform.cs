using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.UI;

/// <summary>
/// Where a UI element sits: a rectangle laid out inside its parent element's rectangle (or the whole screen for
/// the top of a tree) by anchors, pivot, position and size, all in reference pixels of the UI layer, which the
/// layer scales to the window (<see cref="UiSystem.Scale"/>). Rotation is the object's local rotation, applied about
/// the pivot; children turn with their parent. Screen coordinates have the origin at the bottom left and y up.
/// </summary>
/// <remarks>
/// On each axis the anchors mark a point (min = max) or a span (min &lt; max) of the parent's rect. The element's
/// size is the span plus <see cref="Size"/> (so for a point anchor it is <see cref="Size"/> itself; for a full span,
/// 0 fills the parent and −20 leaves a 10-pixel margin on each side). The pivot, a point of the element's own rect,
/// sits at the anchor point interpolated by the pivot plus <see cref="AnchoredPosition"/>.
/// </remarks>
public sealed class RectTransform : Component
{
    // The parent's rect as found at a version of the tree, and the loop's UI system, so that a layout does not
    // search the parent's components at every step.
    private RectTransform? _parentRect;
    private long _parentRectVersion = -1;
    private ComponentRegistry? _registry;
    private UiSystem? _ui;
    private Vector2 _anchoredPosition;

    public Vector2 AnchorMin { get; set; } = Anchors.Center;

    public Vector2 AnchorMax { get; set; } = Anchors.Center;

    /// <summary>The point of the element's own rect that the position places and rotation turns about.</summary>
    public Vector2 Pivot { get; set; } = Anchors.Center;

    /// <summary>Offset of the pivot from its anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            // Elements placed every step (bars over moving figures) mostly land where they were: nothing is written then.
            if (BitConverter.SingleToInt32Bits(value.X) != BitConverter.SingleToInt32Bits(_anchoredPosition.X) ||
                BitConverter.SingleToInt32Bits(value.Y) != BitConverter.SingleToInt32Bits(_anchoredPosition.Y))
            {
                _anchoredPosition = value;
            }
        }
    }

    /// <summary>Size in reference pixels, added to the anchor span on axes where the anchors are apart.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The element's rotation (the object's local rotation); only its turn in the screen plane shows.</summary>
    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The element this one is laid out in: the parent object's rect, or null at the top of a tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            long version = (_registry ??= Engine.Components).StructureVersion;
            if (version != _parentRectVersion)
            {
                _parentRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
                _parentRectVersion = version;
            }

            return _parentRect;
        }
    }

    /// <summary>
    /// The laid-out rectangle in screen pixels, before rotations. It is where the element is on screen when neither it
    /// nor a parent is rotated; otherwise use <see cref="ScreenMatrix"/> or <see cref="GetScreenCorners"/>.
    /// </summary>
    public UiRect ScreenRect => Layout(Ui);

    /// <summary>Maps points of <see cref="ScreenRect"/> to the screen, with this element's and its parents' rotations.</summary>
    public Matrix3x2 ScreenMatrix => RotationMatrix(ScreenRect) * ParentMatrix;

    /// <summary>The pivot's position on the screen, in screen pixels. Setting it moves the element there (as
    /// <see cref="AnchoredPosition"/>), for example to follow a point a camera projected.</summary>
    public Vector2 ScreenPosition
    {
        get => Vector2.Transform(ScreenRect.PointAt(Pivot), ParentMatrix);
        set
        {
            var ui = Ui;
            if (!Matrix3x2.Invert(ParentMatrix, out var inverse) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                return;
            }

            var local = Vector2.Transform(value, inverse);
            var anchorPoint = AnchorPoint(ParentLayout(ui));
            float scale = ui.Scale;
            AnchoredPosition = scale > 0f ? (local - anchorPoint) / scale : Vector2.Zero;
        }
    }

    /// <summary>
    /// The counter-clockwise on-screen angle, in degrees, of the element's x axis (its rotation and its parents').
    /// Enough to draw an element that is only turned in the screen plane and not <see cref="IsMirrored"/>; draw
    /// anything else (icons in particular) through <see cref="NormalizedToScreen"/> or <see cref="ScreenMatrix"/>.
    /// </summary>
    public float ScreenRotationDegrees
    {
        get
        {
            var m = ScreenMatrix;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>
    /// True when the rotations show the element's back (a half turn about x or y): it is drawn mirrored. The target
    /// pointer is turned this way.
    /// </summary>
    public bool IsMirrored => ScreenMatrix.GetDeterminant() < 0f;

    private UiSystem Ui => _ui ??= UiSystem.Of(Engine);

    private Matrix3x2 ParentMatrix => ParentRect?.ScreenMatrix ?? Matrix3x2.Identity;

    protected override void OnCopied(Component original)
    {
        _parentRect = null;
        _parentRectVersion = -1;
        _registry = null;
        _ui = null;
    }

    /// <summary>Puts the anchors on one point of the parent and the pivot on the same point of the element.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="margin"/> reference pixels on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Anchors.Center;
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * margin);
        return this;
    }

    /// <summary>The four corners on the screen: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        var r = ScreenRect;
        var m = RotationMatrix(r) * ParentMatrix;
        corners[0] = Vector2.Transform(r.Min, m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(r.Max, m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>Whether a screen point is on the element, rotations included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = ScreenRect;
        var m = RotationMatrix(r) * ParentMatrix;
        return Matrix3x2.Invert(m, out var inverse) && r.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>Maps a point of the element in normalised coordinates (0, 0 bottom left; 1, 1 top right) to the screen.</summary>
    public Vector2 NormalizedToScreen(Vector2 normalized)
    {
        var r = ScreenRect;
        return Vector2.Transform(r.PointAt(normalized), RotationMatrix(r) * ParentMatrix);
    }

    internal UiRect Layout(UiSystem ui) => LayoutIn(ParentLayout(ui), ui.Scale);

    internal UiRect LayoutIn(UiRect parent, float scale)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + (Size * scale);
        var pivotPoint = aMin + ((aMax - aMin) * Pivot) + (AnchoredPosition * scale);
        var min = pivotPoint - (size * Pivot);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rotation about the pivot of <paramref name="rect"/>, as seen on the screen plane.</summary>
    internal Matrix3x2 RotationMatrix(UiRect rect)
    {
        var q = Transform.LocalRotation;
        if (q == Quaternion.Identity)
        {
            return Matrix3x2.Identity;
        }

        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        var turn = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, 0f, 0f);
        var pivot = rect.PointAt(Pivot);
        return Matrix3x2.CreateTranslation(-pivot) * turn * Matrix3x2.CreateTranslation(pivot);
    }

    private UiRect ParentLayout(UiSystem ui)
    {
        var parent = ParentRect;
        return parent is null ? new UiRect(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y) : parent.Layout(ui);
    }

    private Vector2 AnchorPoint(UiRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        return aMin + ((aMax - aMin) * Pivot);
    }
}
