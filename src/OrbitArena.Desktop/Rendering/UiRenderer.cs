/*
 * Walks the UI layer's draw list once per call and hands each visible graphic to the helper for
 * its kind. The engine lays elements out with y upwards while Raylib draws with y downwards, so
 * rectangles are flipped either here against the screen height or around the element's pivot. For
 * images, labels and sliders, a matrix is pushed that puts the origin on the pivot, the helper
 * draws in that local frame, and the matrix is popped. Camera views and the focus ring skip the
 * matrix and work in screen coordinates. Text is measured and drawn by two loops that must step
 * through glyphs alike.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.UI;
using OrbitArena.Desktop.Platform;
using Raylib_cs;
using Image = OrbitArena.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Draws the UI layer over the scene: images (rects, rounded rects, circles, rings, vector icons), labels in the UI
/// font, and sliders, each in its rectangle and turned as its element is turned (mirroring included). Sizes come
/// scaled from the reference resolution by the UI layer. Buttons look pressed by shrinking a little, besides the
/// tint the engine gives their graphic.
/// </summary>
internal sealed class UiRenderer
{
    private const int CornerSegments = 8;
    private const int RingSegments = 48;
    private const float PressedScale = 0.95f;
    /// <summary>
    /// The focus gap and width are in reference units and pass through UiSystem.ToScreen before
    /// use.
    /// </summary>
    private const float FocusGap = 6f;
    private const float FocusWidth = 5f;

    private readonly FontLibrary _fonts;
    private readonly IconPainter _icons = new();
    /// <summary>
    /// When null, camera views in the draw list are skipped and leave their rectangle undrawn.
    /// </summary>
    private readonly CameraViewPainter? _views;
    /// <summary>
    /// Refreshed at the start of each non-empty Draw; BeginElement and DrawFocusRing flip y with
    /// it, so they must run after that.
    /// </summary>
    private float _screenHeight;

    public UiRenderer(FontLibrary fonts, CameraViewPainter? views = null)
    {
        _fonts = fonts;
        _views = views;
    }

    /// <summary>Draws the UI layer's graphics from <paramref name="firstShown"/> on in drawing order (those before it are hidden).</summary>
    public void Draw(EngineLoop engine, ref DrawCounter counter, int firstShown = 0)
    {
        var ui = engine.Ui;
        var list = ui.DrawList;
        if (list.Count == 0)
        {
            return;
        }

        _screenHeight = WindowSize.ScreenHeight;

        // Mirrored elements (turned half a circle about an in-plane axis) would be culled with their winding flipped.
        counter.Flush();
        // Raylib queues vertices and culling takes effect when the queue is drawn, so a flush
        // comes before each switch of this state.
        Rlgl.DisableBackfaceCulling();
        for (int i = firstShown; i < list.Count; i++)
        {
            var g = list[i];
            var rt = g.RectTransform;
            if (rt is null || !g.IsVisible)
            {
                continue;
            }

            var rect = rt.ScreenRect;
            // Written as a negated comparison so that a NaN size is skipped too, along with zero
            // and negative ones.
            if (!(rect.Width > 0f) || !(rect.Height > 0f))
            {
                continue;
            }

            if (g is CameraView view)
            {
                // A live 3D view is drawn upright in its laid-out rectangle.
                _views?.Draw(engine, view, rect, _screenHeight, ref counter);
                continue;
            }

            BeginElement(rt, rect, g.GetComponent<Button>() is { State: ButtonState.Pressed });
            var local = LocalRect(rect, rt.Pivot);
            switch (g)
            {
                case Image image:
                    DrawImage(image, local);
                    break;
                case Label label:
                    DrawLabel(label, local);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect, rt.Pivot, local);
                    break;
            }

            // Undoes the push in BeginElement. A path that leaves the loop body between the two
            // would shift every element after it.
            Rlgl.PopMatrix();
        }

        // Runs after the loop, with no element matrix in force, so the ring lies on top and stays
        // upright even around a turned button.
        DrawFocusRing(ui);
        counter.Flush();
        Rlgl.EnableBackfaceCulling();
        _views?.Sweep();
    }

    /// <summary>
    /// The keyboard focus: a gold ring with a dark edge a little outside the focused button, following its shape
    /// (round for a circle, else its rounded rect), drawn over everything once the keys or a gamepad are in use.
    /// </summary>
    private void DrawFocusRing(UiSystem ui)
    {
        if (!ui.IsFocusVisible || ui.FocusedButton is not { RectTransform: { } rt } button)
        {
            return;
        }

        var rect = rt.ScreenRect;
        float gap = ui.ToScreen(FocusGap);
        float width = MathF.Max(2f, ui.ToScreen(FocusWidth));
        // Flips the y-up rect to y-down and grows it by the gap on each side. With a screen 1080
        // high, a rect at y 100 that is 50 high and a gap of 6, the top is 1080 - 150 - 6 = 924
        // and the height 62.
        var r = new Rectangle(rect.X - gap, _screenHeight - (rect.Y + rect.Height) - gap, rect.Width + (2f * gap), rect.Height + (2f * gap));
        var gold = new RColor(255, 204, 56, 255);
        var edge = new RColor(10, 12, 20, 200);
        if (button.TargetGraphic is Image { Shape: ImageShape.Circle })
        {
            var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
            float radius = MathF.Min(r.Width, r.Height) / 2f;
            Raylib.DrawRing(centre, radius, radius + 2f, 0f, 360f, RingSegments, edge);
            // The gold grows inwards from the enlarged radius. With a gap of 6 and a width of 5,
            // one pixel stays free between ring and button.
            Raylib.DrawRing(centre, radius - width, radius, 0f, 360f, RingSegments, gold);
        }
        else
        {
            // Adding the gap to the button's own radius keeps both curves concentric. A button
            // without a rounded image still gets corners as round as the gap.
            float corner = (button.TargetGraphic is Image { Shape: ImageShape.RoundedRect } img ? img.ScreenCornerRadius : 0f) + gap;
            var outer = new Rectangle(r.X - 2f, r.Y - 2f, r.Width + 4f, r.Height + 4f);
            RoundedOutline(outer, corner + 2f, 2f, edge);
            RoundedOutline(r, corner, width, gold);
        }
    }

    /// <summary>The element's rect around its pivot, in a y-down frame whose origin is the pivot.</summary>
    private static Rectangle LocalRect(UiRect rect, Vector2 pivot)
    {
        // For a rect at (100, 200) sized 80 by 40 with its pivot in the middle, the pivot point is
        // (140, 220) and the result starts at (-40, -20): the top edge, 240 in y-up terms, lies 20
        // above the origin.
        var p = rect.PointAt(pivot);
        return new Rectangle(rect.X - p.X, -(rect.Y + rect.Height - p.Y), rect.Width, rect.Height);
    }

    private static void RoundedRect(Rectangle r, float radius, RColor colour)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortSide <= 1f)
        {
            Raylib.DrawRectangleRec(r, colour);
            return;
        }

        // Raylib takes roundness as a share of half the short side, not a radius: radius 10 on a
        // short side of 40 gives 0.5. The cap at 1 turns larger radii into fully round ends.
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shortSide), CornerSegments, colour);
    }

    private static void RoundedOutline(Rectangle r, float radius, float width, RColor colour)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        float roundness = radius <= 0.5f || shortSide <= 1f ? 0f : MathF.Min(1f, 2f * radius / shortSide);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments, width, colour);
    }

    /// <summary>Moves the drawing frame to the element's pivot, turned (and mirrored) as the element is on screen.</summary>
    private void BeginElement(RectTransform rt, UiRect rect, bool pressed)
    {
        var m = rt.ScreenMatrix;
        var pivot = Vector2.Transform(rect.PointAt(rt.Pivot), m);
        // The first matrix row is where the element's x axis points, so its angle is the turn,
        // counter-clockwise in y-up terms. It is negated for Raylib's y-down frame below.
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        // A negative determinant means the element is seen mirrored. A half turn about the
        // vertical axis gives M11 = -1 and M22 = 1, so the angle is 180 and the determinant -1;
        // flipping y and then turning by 180 leaves just left and right swapped.
        float det = (m.M11 * m.M22) - (m.M12 * m.M21);
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, _screenHeight - pivot.Y, 0f);
        if (angle != 0f)
        {
            Rlgl.Rotatef(-angle, 0f, 0f, 1f);
        }

        // The scale is applied about the origin, so a pressed element shrinks towards its pivot,
        // which need not be its centre.
        float s = pressed ? PressedScale : 1f;
        if (det < 0f || s != 1f)
        {
            Rlgl.Scalef(s, det < 0f ? -s : s, 1f);
        }
    }

    private void DrawImage(Image image, Rectangle r)
    {
        var colour = image.DrawColor.ToRaylib();
        // The outline takes on the image's alpha, so both fade together.
        var outline = (image.OutlineColor * new Engine.Mathematics.Color(1f, 1f, 1f, image.DrawColor.A)).ToRaylib();
        float ow = image.ScreenOutlineWidth;
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        // Circles and rings fit the short side and stay centred: an 80 by 40 rect gives radius 20.
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (image.Shape)
        {
            case ImageShape.Rect:
                Raylib.DrawRectangleRec(r, colour);
                if (ow > 0f)
                {
                    Raylib.DrawRectangleLinesEx(r, ow, outline);
                }

                break;
            case ImageShape.RoundedRect:
                RoundedRect(r, image.ScreenCornerRadius, colour);
                if (ow > 0f)
                {
                    RoundedOutline(r, image.ScreenCornerRadius, ow, outline);
                }

                break;
            case ImageShape.Circle:
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, RingSegments, colour);
                if (ow > 0f)
                {
                    // The outline lies inside the circle's edge. One wider than the radius is cut
                    // to an inner radius of 0 and covers the whole disc.
                    Raylib.DrawRing(centre, MathF.Max(0f, radius - ow), radius, 0f, 360f, RingSegments, outline);
                }

                break;
            case ImageShape.Ring:
                float inner = MathF.Max(0f, radius - image.ScreenRingThickness);
                Raylib.DrawRing(centre, inner, radius, 0f, 360f, RingSegments, colour);
                break;
            case ImageShape.Icon:
                _icons.Draw(image.IconId, r, colour);
                break;
        }

    }

    private static void DrawSlider(Slider slider, UiRect rect, Vector2 pivot, Rectangle local)
    {
        float radius = slider.ScreenCornerRadius;
        RoundedRect(local, radius, slider.DrawBackgroundColor.ToRaylib());
        var fill = slider.FillRect;
        if (fill.Width >= 0.5f && fill.Height >= 0.5f)
        {
            // The fill is placed relative to the whole slider's pivot point. LocalRect would take
            // the pivot within the fill itself and shift the bar as its value changes.
            var p = rect.PointAt(pivot);
            var f = new Rectangle(fill.X - p.X, -(fill.Y + fill.Height - p.Y), fill.Width, fill.Height);
            RoundedRect(f, MathF.Min(radius, MathF.Min(f.Width, f.Height) / 2f), slider.DrawFillColor.ToRaylib());
        }
    }

    private void DrawLabel(Label label, Rectangle r)
    {
        // A number shown by a count-up is drawn from the label's buffer: no string each frame.
        var text = label.DrawnText;
        if (text.IsEmpty)
        {
            return;
        }

        var font = label.Bold ? _fonts.Bold : _fonts.Regular;
        float size = label.ScreenFontSize;
        // Rejects NaN as well as text under one pixel.
        if (!(size >= 1f))
        {
            return;
        }

        // Without a font source a tenth of the size goes between glyphs, 2 pixels at size 20;
        // otherwise the glyph advances alone space the text.
        float spacing = _fonts.Source is null ? size / 10f : 0f;
        float lineHeight = size * 1.15f;
        // One more than the number of line breaks, so a trailing break counts an empty last line,
        // just as DrawLines steps through it.
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        float blockHeight = lines * lineHeight;
        // A vertical align of 1 is the top and 0 the bottom. Size 20 has a line height of 23, so
        // one line centred in a height of 100 starts at 77 * 0.5 + 1.5 = 40, which leaves 40 on
        // either side.
        float top = r.Y + ((r.Height - blockHeight) * (1f - label.VerticalAlign)) + ((lineHeight - size) / 2f);
        if (label.Shadow)
        {
            var offset = label.ShadowOffset * label.Scale;
            var shadow = (label.ShadowColor * new Engine.Mathematics.Color(1f, 1f, 1f, label.DrawColor.A)).ToRaylib();
            // Drawn before the text so that it lies underneath. The offset is y-up, hence the
            // negated Y.
            DrawLines(font, text, r, top, size, spacing, lineHeight, label.HorizontalAlign, new Vector2(offset.X, -offset.Y), shadow);
        }

        DrawLines(font, text, r, top, size, spacing, lineHeight, label.HorizontalAlign, Vector2.Zero, label.DrawColor.ToRaylib());
    }

    private static void DrawLines(
        Font font, ReadOnlySpan<char> text, Rectangle r, float top, float size, float spacing, float lineHeight, float align, Vector2 offset, RColor colour)
    {
        int start = 0;
        float y = top + offset.Y;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            var line = text[start..end];
            float width = Measure(font, line, size, spacing);
            // Align 0 is left, 0.5 centred and 1 right. A line wider than the rect gets a negative
            // shift and sticks out rather than being clipped or wrapped.
            float x = r.X + ((r.Width - width) * align) + offset.X;
            DrawLine(font, line, new Vector2(x, y), size, spacing, colour);
            y += lineHeight;
            // Steps over the break. After the last line this is Length + 1, which ends the loop.
            start = end + 1;
        }
    }

    /// <summary>The width of one line of text as <see cref="DrawLine"/> draws it.</summary>
    internal static float Measure(Font font, ReadOnlySpan<char> line, float size, float spacing)
    {
        float scale = size / font.BaseSize;
        float width = 0f;
        int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            width += Advance(font, cp) * scale;
            count++;
        }

        // Spacing goes between glyphs alone: three glyphs 10 wide with spacing 2 make 34. DrawLine
        // must keep the same advances, or aligned text drifts.
        return count == 0 ? 0f : width + ((count - 1) * spacing);
    }

    /// <summary>One line of text from a span, glyph by glyph, as Raylib's own text drawing places them: no string needed.</summary>
    internal static void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 at, float size, float spacing, RColor colour)
    {
        float scale = size / font.BaseSize;
        float x = at.X;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            // Blanks move the pen without a glyph being drawn.
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x, at.Y), size, colour);
            }

            x += (Advance(font, cp) * scale) + spacing;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            // Moves the caller's index onto the low surrogate, so its own increment reaches the
            // next character. An unpaired surrogate is returned as it is.
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }

        return c;
    }

    private static unsafe float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        // Glyphs is a native pointer without bounds checks, so the index must be tested before it
        // is read.
        if (index < 0 || index >= font.GlyphCount)
        {
            return 0f;
        }

        int advance = font.Glyphs[index].AdvanceX;
        // In the font's base size units, which callers scale. A glyph with no advance of its own
        // takes the width of its atlas rectangle.
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
