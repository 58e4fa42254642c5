/*
 * Checks that random directions are flat and of length one, that they repeat when a new host is
 * made with the same seed, and that a degenerate draw gives the zero vector.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Players;

namespace OrbitArena.Game.Tests.Players;

[Collection("Game")]
public sealed class UtilityClassTests
{
    [Fact]
    public void Random_directions_are_horizontal_unit_vectors_from_the_runs_seeded_source()
    {
        _ = new HeadlessHost(seed: 7);
        var a = Enumerable.Range(0, 200).Select(_ => UtilityClass.GetRandomDirection()).ToList();
        Assert.All(a, v =>
        {
            Assert.Equal(0f, v.Y);
            Assert.Equal(1f, v.Length(), 4);
        });
        Assert.Contains(a, v => v.X < -0.5f);
        Assert.Contains(a, v => v.Z > 0.5f);

        _ = new HeadlessHost(seed: 7);
        Assert.Equal(a, Enumerable.Range(0, 200).Select(_ => UtilityClass.GetRandomDirection()));
    }

    [Fact]
    public void A_draw_too_short_to_normalise_gives_zero()
    {
        Assert.Equal(System.Numerics.Vector3.Zero, UtilityClass.GetRandomDirection(new Centre()));
    }

    private sealed class Centre : Random
    {
        /// <summary>
        /// About 0.49999995 on each call, so the draw lands next to the middle of the 0 to 1 range.
        /// </summary>
        public override double NextDouble() => 0.5 / 1.0000001;
    }
}
