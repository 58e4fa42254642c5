/*
 * Draws small icons from a handful of flat shapes laid out in a unit square centred on the origin,
 * x to the right and y down. Draw moves and scales that square onto the target rectangle through
 * rlgl's matrix stack, then Paint picks the shapes by name. Coordinates, radii and line widths
 * below Draw are thus fractions of the icon's size, not pixels. The shape helpers rely on the
 * matrix Draw has set, so they make sense only when called beneath it. Shapes overlap on purpose,
 * and those drawn later lie on top.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Simple flat vector icons by name, drawn in one colour into the largest square of a rectangle. The names are those
/// an <c>Image</c> with the icon shape gives as its icon id; an unknown name draws a plain ring so it shows.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>The icon names this painter knows.</summary>
    public static readonly string[] KnownIds =
    [
        "arrow", "arrow-up", "arrow-down", "arrow-left", "arrow-right", "pointer", "music", "music-off", "sound",
        "sound-off", "pause", "play", "settings", "gear", "close", "check", "retry", "next", "bomb", "spear", "coin",
        "heart", "star", "hand", "skull", "vibration", "vibration-off",
    ];

    /// <summary>
    /// Steps in a full circle, 11.25° each. The count is fixed because the radii here are fractions
    /// below 1 and say nothing about the size on screen.
    /// </summary>
    private const int Segments = 32;

    /// <summary>Draws icon <paramref name="id"/> centred in <paramref name="r"/> (a y-down rectangle of the current frame).</summary>
    public void Draw(string? id, Rectangle r, RColor c)
    {
        // The shorter side sets the scale, so the icon keeps its proportions. A 100×40 rectangle
        // at (10, 20) gives size 40 and centre (60, 40), and the unit square lands on x 40 to 80,
        // y 20 to 60.
        float size = MathF.Min(r.Width, r.Height);
        if (size <= 0f)
        {
            return;
        }

        // The translation comes before the scale because rlgl applies the latest call to the
        // vertices first: shapes are scaled, then moved. Swapped, the centre offset would be
        // multiplied by size too. The push and pop give the caller its own matrix back.
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0f);
        Rlgl.Scalef(size, size, 1f);
        Paint(id ?? string.Empty, c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Names match exactly, including case. KnownIds is a separate list, so a new icon needs both a
    /// case here and an entry there. The result counts the shapes of the icon, with composites
    /// adding theirs: "music-off" is 6 + 1 = 7.
    /// </summary>
    private static int Paint(string id, RColor c)
    {
        switch (id)
        {
            case "arrow" or "arrow-up": return Arrow(0f, c);
            case "arrow-right": return Arrow(90f, c);
            case "arrow-down": return Arrow(180f, c);
            case "arrow-left": return Arrow(270f, c);
            case "pointer":
                // Two mirrored halves share the edge from the tip to (0, 0.2); the notch at the
                // bottom makes the outline concave, which a single triangle cannot be.
                Tri(new(0f, -0.5f), new(-0.38f, 0.4f), new(0f, 0.2f), c);
                Tri(new(0f, -0.5f), new(0f, 0.2f), new(0.38f, 0.4f), c);
                return 2;
            case "music": return Music(c);
            case "music-off": return Music(c) + Slash(c);
            case "sound": return Speaker(c, true);
            case "sound-off": return Speaker(c, false) + Slash(c);
            case "pause":
                // The bars span x -0.3 to -0.1 and 0.1 to 0.3, mirrored about the centre.
                Box(-0.3f, -0.38f, 0.2f, 0.76f, c);
                Box(0.1f, -0.38f, 0.2f, 0.76f, c);
                return 2;
            case "play":
                Tri(new(-0.28f, -0.4f), new(-0.28f, 0.4f), new(0.4f, 0f), c);
                return 1;
            case "settings" or "gear": return Gear(c);
            case "close":
                Line(new(-0.35f, -0.35f), new(0.35f, 0.35f), 0.14f, c);
                Line(new(-0.35f, 0.35f), new(0.35f, -0.35f), 0.14f, c);
                return 2;
            case "check":
                // Strokes have square-cut ends, so the second starts 0.02 to the left of where the
                // first stops, and the two overlap at the corner.
                Line(new(-0.38f, 0.02f), new(-0.1f, 0.3f), 0.14f, c);
                Line(new(-0.12f, 0.3f), new(0.4f, -0.3f), 0.14f, c);
                return 2;
            case "retry":
                Raylib.DrawRing(Vector2.Zero, 0.25f, 0.38f, 40f, 340f, Segments, c);
                Tri(new(0.05f, -0.5f), new(0.05f, -0.12f), new(0.3f, -0.31f), c);
                return 2;
            case "next":
                // The first tip reaches 0.02 past the base of the second triangle, so the two
                // touch without a gap.
                Tri(new(-0.42f, -0.35f), new(-0.42f, 0.35f), new(0.02f, 0f), c);
                Tri(new(0f, -0.35f), new(0f, 0.35f), new(0.44f, 0f), c);
                return 2;
            case "bomb":
                Raylib.DrawCircleSector(new(-0.06f, 0.08f), 0.34f, 0f, 360f, Segments, c);
                // The neck's lower end reaches into the body, and the fuse starts at the middle of
                // the neck's top edge: 0.08 + 0.16 / 2 = 0.16.
                Box(0.08f, -0.34f, 0.16f, 0.14f, c);
                Line(new(0.16f, -0.34f), new(0.3f, -0.46f), 0.06f, c);
                return 3;
            case "spear":
                // The shaft ends at (0.18, -0.18), the midpoint of the head's base between (0.08,
                // -0.28) and (0.28, -0.08).
                Line(new(-0.4f, 0.4f), new(0.18f, -0.18f), 0.08f, c);
                Tri(new(0.44f, -0.44f), new(0.08f, -0.28f), new(0.28f, -0.08f), c);
                return 2;
            case "coin":
                // The disc goes first, or it would hide the darker ring that marks the rim.
                Raylib.DrawCircleSector(Vector2.Zero, 0.45f, 0f, 360f, Segments, c);
                Raylib.DrawRing(Vector2.Zero, 0.28f, 0.34f, 0f, 360f, Segments, Darker(c));
                return 2;
            case "heart":
                Raylib.DrawCircleSector(new(-0.19f, -0.12f), 0.22f, 0f, 360f, Segments, c);
                Raylib.DrawCircleSector(new(0.19f, -0.12f), 0.22f, 0f, 360f, Segments, c);
                Tri(new(-0.4f, -0.04f), new(0.4f, -0.04f), new(0f, 0.42f), c);
                return 3;
            case "star": return Star(c);
            case "hand": return Hand(c);
            case "skull":
                // The eyes have to follow the head, since they show only as darker discs painted
                // over it.
                Raylib.DrawCircleSector(new(0f, -0.06f), 0.36f, 0f, 360f, Segments, c);
                Box(-0.2f, 0.18f, 0.4f, 0.22f, c);
                Raylib.DrawCircleSector(new(-0.13f, -0.06f), 0.09f, 0f, 360f, 16, Darker(c));
                Raylib.DrawCircleSector(new(0.13f, -0.06f), 0.09f, 0f, 360f, 16, Darker(c));
                return 4;
            case "vibration": return Vibration(c);
            case "vibration-off": return Vibration(c) + Slash(c);
            default:
                Raylib.DrawRing(Vector2.Zero, 0.3f, 0.42f, 0f, 360f, Segments, c);
                return 1;
        }
    }

    /// <summary>
    /// Scales the colour channels to 60 %, dropping fractions (200 becomes 120, 101 becomes 60).
    /// Alpha is kept, so details fade together with the icon.
    /// </summary>
    private static RColor Darker(RColor c) => new((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor colour) => Raylib.DrawTriangle(a, b, c, colour);

    /// <summary>
    /// x and y are the top left corner, not the centre.
    /// </summary>
    private static void Box(float x, float y, float w, float h, RColor c) => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    /// <summary>
    /// A thick line: the same quad raylib's <c>DrawLineEx</c> draws, but as a quad of the shapes texture, so it stays in
    /// the run of the UI's other shapes and text (raylib's own goes out as triangles and starts a new run).
    /// </summary>
    private static void Line(Vector2 a, Vector2 b, float width, RColor c)
    {
        var delta = b - a;
        float length = delta.Length();
        // Written as negated comparisons so that NaN is turned away as well; a zero length would
        // divide by zero below.
        if (!(length > 0f) || !(width > 0f))
        {
            return;
        }

        // side is perpendicular to the line and half the width long. From (-0.3, -0.2) to (-0.3,
        // 0.2) at width 0.06, scale is 0.06 / 0.8 = 0.075 and side is (-0.03, 0), so the quad
        // spans x -0.33 to -0.27.
        float scale = width / (2f * length);
        var side = new Vector2(-scale * delta.Y, scale * delta.X);
        var texture = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        // Texture coordinates run from 0 to 1, so the pixel rectangle is divided by the texture's
        // size.
        float u0 = rect.X / texture.Width, v0 = rect.Y / texture.Height;
        float u1 = (rect.X + rect.Width) / texture.Width, v1 = (rect.Y + rect.Height) / texture.Height;
        // Makes room for the four vertices before the quad begins, so that a full batch is flushed
        // between shapes and not inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The corners go round the outline, both at a and then both at b; any other order could
        // cross the edges into a bow tie.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X - side.X, a.Y - side.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(a.X + side.X, a.Y + side.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(b.X + side.X, b.Y + side.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(b.X - side.X, b.Y - side.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The "off" stroke, from top left to bottom right. Callers add it after the base icon so that
    /// it lies on top.
    /// </summary>
    private static int Slash(RColor c)
    {
        Line(new(-0.42f, -0.42f), new(0.42f, 0.42f), 0.1f, c);
        return 1;
    }

    /// <summary>
    /// The shapes point up, and degrees turns them clockwise because y grows downwards: 90 points
    /// right. The turn is about the icon's centre, where Draw has put the origin. The shaft starts
    /// 0.01 inside the head, leaving no seam.
    /// </summary>
    private static int Arrow(float degrees, RColor c)
    {
        Rlgl.PushMatrix();
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Tri(new(0f, -0.48f), new(-0.36f, -0.05f), new(0.36f, -0.05f), c);
        Box(-0.13f, -0.06f, 0.26f, 0.52f, c);
        Rlgl.PopMatrix();
        return 2;
    }

    private static int Music(RColor c)
    {
        Raylib.DrawCircleSector(new(-0.22f, 0.26f), 0.13f, 0f, 360f, Segments, c);
        Raylib.DrawCircleSector(new(0.24f, 0.18f), 0.13f, 0f, 360f, Segments, c);
        // Each stem ends at the height of its note head's centre, inside the disc: -0.36 + 0.62 =
        // 0.26 and -0.44 + 0.62 = 0.18.
        Box(-0.13f, -0.36f, 0.07f, 0.62f, c);
        Box(0.33f, -0.44f, 0.07f, 0.62f, c);
        Tri(new(-0.13f, -0.36f), new(0.4f, -0.44f), new(0.4f, -0.3f), c);
        Tri(new(-0.13f, -0.36f), new(0.4f, -0.3f), new(-0.13f, -0.22f), c);
        return 6;
    }

    private static int Speaker(RColor c, bool waves)
    {
        Box(-0.42f, -0.13f, 0.18f, 0.26f, c);
        Tri(new(-0.26f, -0.13f), new(0.02f, -0.38f), new(0.02f, 0.38f), c);
        Tri(new(-0.26f, -0.13f), new(0.02f, 0.38f), new(-0.26f, 0.13f), c);
        if (!waves)
        {
            return 3;
        }

        // Angle 0 points right, so the arcs open 50° to either side of it. The muted icon returns
        // before them, leaving that area to the slash.
        Raylib.DrawRing(new(0.02f, 0f), 0.16f, 0.22f, -50f, 50f, 12, c);
        Raylib.DrawRing(new(0.02f, 0f), 0.3f, 0.36f, -50f, 50f, 12, c);
        return 5;
    }

    private static int Gear(RColor c)
    {
        Raylib.DrawRing(Vector2.Zero, 0.14f, 0.32f, 0f, 360f, Segments, c);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth turns from the untouched matrix. Without the push and pop the angles
            // would add up, and the third tooth would stand at 45 + 90 = 135° instead of 90°.
            Rlgl.PushMatrix();
            Rlgl.Rotatef(i * 45f, 0f, 0f, 1f);
            // The tooth reaches down to 0.28 from the centre, inside the ring's outer radius of
            // 0.32, so its flat base leaves no gap against the curve.
            Box(-0.07f, -0.46f, 0.14f, 0.18f, c);
            Rlgl.PopMatrix();
        }

        return 9;
    }

    private static int Star(RColor c)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points are 36° apart, starting at -90°, which is straight up with y down. Even ones
            // are tips and odd ones inner corners: i = 0 gives (0, -0.48), i = 1 lies at -54° and
            // radius 0.2.
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float rad = i % 2 == 0 ? 0.48f : 0.2f;
            p[i] = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }

        for (int i = 0; i < 10; i++)
        {
            // The remainder joins the last point back to the first, closing the outline.
            Tri(Vector2.Zero, p[i], p[(i + 1) % 10], c);
        }

        return 10;
    }

    private static int Hand(RColor c)
    {
        // A pointing hand: the index finger up, the fist below it.
        Raylib.DrawRectangleRounded(new Rectangle(-0.1f, -0.46f, 0.16f, 0.5f), 1f, 6, c);
        // The fist begins at y -0.04 while the finger ends at 0.04, and the thumb below reaches
        // 0.06 into its left side, so the three read as one shape.
        Raylib.DrawRectangleRounded(new Rectangle(-0.26f, -0.04f, 0.5f, 0.44f), 0.45f, 6, c);
        Raylib.DrawRectangleRounded(new Rectangle(-0.36f, 0f, 0.16f, 0.26f), 1f, 6, c);
        return 3;
    }

    private static int Vibration(RColor c)
    {
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(-0.16f, -0.4f, 0.32f, 0.8f), 0.3f, 6, 0.07f, c);
        // Two bars on each side, the outer pair shorter (0.24 against 0.4), like waves fading away
        // from the body.
        Line(new(-0.3f, -0.2f), new(-0.3f, 0.2f), 0.06f, c);
        Line(new(0.3f, -0.2f), new(0.3f, 0.2f), 0.06f, c);
        Line(new(-0.42f, -0.12f), new(-0.42f, 0.12f), 0.06f, c);
        Line(new(0.42f, -0.12f), new(0.42f, 0.12f), 0.06f, c);
        return 5;
    }
}
