using System.Numerics;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// The game's icon, painted in code at any size: a figure's head in the team's blue cap inside its ring of six
/// blue swords, on a dark round badge. Shapes are signed distance fields, so every size is smooth at its edges
/// without drawing hardware; the result is straight (not premultiplied) RGBA, rows top to bottom.
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes written for the desktops: PNGs of each, the Windows icon and the macOS icon set.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Swords = 6;
    private const float RingRadius = 0.335f;

    private static readonly Vector4 Badge = Rgb(30, 38, 58);
    private static readonly Vector4 BadgeRim = Rgb(64, 153, 255);
    private static readonly Vector4 Orbit = new(128 / 255f, 189 / 255f, 1f, 0.55f);
    private static readonly Vector4 Blade = Rgb(128, 189, 255);
    private static readonly Vector4 Guard = Rgb(64, 153, 255);
    private static readonly Vector4 Skin = Rgb(255, 212, 173);
    private static readonly Vector4 Cap = Rgb(64, 153, 255);
    private static readonly Vector4 Eye = Rgb(40, 32, 36);

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> RGBA bytes.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) * pixel) - 0.5f, ((y + 0.5f) * pixel) - 0.5f);
                var c = Shade(p, pixel);
                int i = ((y * size) + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte(c.W);
            }
        }

        return pixels;
    }

    /// <summary>The colour at <paramref name="p"/> (the icon spans -0.5 to 0.5, y down); <paramref name="pixel"/> is one pixel's width.</summary>
    private static Vector4 Shade(Vector2 p, float pixel)
    {
        var c = Vector4.Zero;
        c = Over(c, Badge, Cover(Circle(p, Vector2.Zero, 0.48f), pixel));
        c = Over(c, BadgeRim, Cover(Ring(p, Vector2.Zero, 0.465f, 0.018f), pixel));
        c = Over(c, Orbit, Cover(Ring(p, Vector2.Zero, RingRadius, 0.012f), pixel));
        for (int i = 0; i < Swords; i++)
        {
            float a = (i * MathF.Tau / Swords) - (MathF.PI / 2f);
            var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var along = new Vector2(-radial.Y, radial.X);
            var hilt = radial * RingRadius;
            // Each sword lies along the ring, point ahead in the direction of the spin.
            c = Over(c, Blade, Cover(Capsule(p, hilt - (along * 0.03f), hilt + (along * 0.16f), 0.026f), pixel));
            c = Over(c, Guard, Cover(Capsule(p, hilt - (radial * 0.045f), hilt + (radial * 0.045f), 0.02f), pixel));
            c = Over(c, Guard, Cover(Capsule(p, hilt - (along * 0.07f), hilt - (along * 0.03f), 0.018f), pixel));
        }

        var head = new Vector2(0f, 0.02f);
        c = Over(c, Skin, Cover(Circle(p, head, 0.15f), pixel));
        float cap = MathF.Max(Circle(p, head, 0.158f), p.Y - (head.Y - 0.02f));
        c = Over(c, Cap, Cover(cap, pixel));
        c = Over(c, Cap, Cover(Capsule(p, head + new Vector2(-0.02f, -0.02f), head + new Vector2(0.2f, -0.02f), 0.022f), pixel));
        c = Over(c, Eye, Cover(Circle(p, head + new Vector2(-0.055f, 0.045f), 0.022f), pixel));
        c = Over(c, Eye, Cover(Circle(p, head + new Vector2(0.055f, 0.045f), 0.022f), pixel));
        return c;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - radius;
    }

    /// <summary>How much of a pixel a shape at signed distance <paramref name="d"/> covers.</summary>
    private static float Cover(float d, float pixel) => Math.Clamp(0.5f - (d / pixel), 0f, 1f);

    /// <summary>Straight-alpha "over": <paramref name="top"/> at <paramref name="amount"/> on <paramref name="under"/>.</summary>
    private static Vector4 Over(Vector4 under, Vector4 top, float amount)
    {
        float a = top.W * amount;
        if (a <= 0f)
        {
            return under;
        }

        float outA = a + (under.W * (1f - a));
        var rgb = ((new Vector3(top.X, top.Y, top.Z) * a) + (new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a))) / outA;
        return new Vector4(rgb, outA);
    }
}
