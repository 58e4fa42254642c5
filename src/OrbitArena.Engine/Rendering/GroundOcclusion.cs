namespace OrbitArena.Engine.Rendering;

/// <summary>
/// Ambient occlusion baked into a model's vertex colours at its foot: a vertex at <see cref="GroundY"/> or below
/// keeps <see cref="Darkest"/> of its colour, one at <see cref="Height"/> above it or higher all of it, linearly
/// between. Alpha is left alone.
/// </summary>
public readonly record struct GroundOcclusion(float GroundY, float Height, float Darkest)
{
    /// <summary>The share of its colour a vertex at height <paramref name="y"/> keeps.</summary>
    public float Factor(float y)
    {
        float darkest = Math.Clamp(Darkest, 0f, 1f);
        if (Height <= 0f)
        {
            return y <= GroundY ? darkest : 1f;
        }

        float t = Math.Clamp((y - GroundY) / Height, 0f, 1f);
        return darkest + ((1f - darkest) * t);
    }

    internal void Apply(MeshGeometry geometry)
    {
        var colours = geometry.Colors;
        for (int v = 0; v < geometry.VertexCount; v++)
        {
            float f = Factor(geometry.Positions[(v * 3) + 1]);
            if (f >= 1f)
            {
                continue;
            }

            int i = v * 4;
            colours[i] = (byte)MathF.Round(colours[i] * f);
            colours[i + 1] = (byte)MathF.Round(colours[i + 1] * f);
            colours[i + 2] = (byte)MathF.Round(colours[i + 2] * f);
        }
    }
}
