using System.Numerics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Players;

/// <summary>Small helpers shared by the avatars.</summary>
public static class UtilityClass
{
    /// <summary>A random horizontal unit direction drawn from the running loop's random source (seeded per run).</summary>
    public static Vector3 GetRandomDirection() => GetRandomDirection(EngineLoop.Current?.Random ?? Random.Shared);

    /// <summary>
    /// A random horizontal unit direction: x and z drawn independently from [-1, 1], y zero, normalised; a draw too
    /// short to normalise gives the zero vector.
    /// </summary>
    public static Vector3 GetRandomDirection(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float x = Draw(random);
        float z = Draw(random);
        var v = new Vector3(x, 0f, z);
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }

    // NextDouble is in [0, 1); stretching by the next float above 2 lets the draw reach 1 as well.
    private static float Draw(Random random) => Math.Clamp((float)((random.NextDouble() * 2.0000002) - 1.0), -1f, 1f);
}
