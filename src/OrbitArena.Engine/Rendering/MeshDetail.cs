namespace OrbitArena.Engine.Rendering;

/// <summary>
/// How finely the round primitives of a mesh are divided. A host draws a mesh that covers few pixels with fewer
/// facets: the same shape and colours, at a fraction of the triangles (see <see cref="MeshDetails.ForScreenRadius"/>).
/// </summary>
public enum MeshDetail
{
    /// <summary>24 divisions around, 12 from pole to pole (small spheres half that): for meshes seen close up.</summary>
    Full,

    /// <summary>Half the divisions of <see cref="Full"/>, a quarter of the triangles of a sphere.</summary>
    Reduced,

    /// <summary>8 divisions around, 4 from pole to pole: for meshes a few pixels across.</summary>
    Low,
}

/// <summary>Choosing a <see cref="MeshDetail"/> from the size a mesh shows on the screen.</summary>
public static class MeshDetails
{
    /// <summary>Below this radius on the screen, in pixels, a mesh is drawn at <see cref="MeshDetail.Low"/>.</summary>
    public const float LowBelowPixels = 8f;

    /// <summary>Below this radius on the screen, in pixels, a mesh is drawn at <see cref="MeshDetail.Reduced"/>.</summary>
    public const float ReducedBelowPixels = 24f;

    /// <summary>The number of detail levels.</summary>
    public const int Count = 3;

    /// <summary>
    /// The detail for a mesh whose bounding sphere shows <paramref name="pixels"/> in radius: the facets of its
    /// roundest part then stray less than about a pixel from the true outline.
    /// </summary>
    public static MeshDetail ForScreenRadius(float pixels) =>
        pixels < LowBelowPixels ? MeshDetail.Low : pixels < ReducedBelowPixels ? MeshDetail.Reduced : MeshDetail.Full;

    /// <summary>
    /// The radius in pixels of a sphere of <paramref name="radius"/> at <paramref name="depth"/> along the view of a
    /// camera whose vertical field of view is <paramref name="fovDegrees"/> over <paramref name="viewportHeight"/>
    /// pixels. A sphere around or behind the eye counts as filling the view.
    /// </summary>
    public static float ScreenRadius(float radius, float depth, float fovDegrees, float viewportHeight)
    {
        if (depth <= radius)
        {
            return float.MaxValue;
        }

        float focal = viewportHeight * 0.5f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        return radius * focal / depth;
    }
}
