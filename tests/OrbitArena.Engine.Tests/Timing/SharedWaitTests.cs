/*
 * Tests that Wait.Seconds and Wait.RealSeconds hand out one shared object per kind and length.
 * Make chooses the kind, and the tests compare references, since equal values alone would not
 * prove the sharing.
 */
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Timing;

public sealed class SharedWaitTests
{
    private static Wait Make(bool real, double seconds) => real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);

    /// <summary>One wait serves each kind and length; lengths equal as numbers are one length.</summary>
    [Theory]
    [InlineData(false, 0.731, false, 0.731, true)]
    [InlineData(true, 0.731, true, 0.731, true)]
    [InlineData(false, 0.732, true, 0.732, false)]
    [InlineData(false, 0.733, false, 0.7330001, false)]
    [InlineData(false, 0.0, false, -0.0, true)]
    [InlineData(true, double.NaN, true, double.NaN, true)]
    [InlineData(false, 1e300, false, 1e300, true)]
    public void The_same_kind_and_length_give_the_same_wait(bool realA, double a, bool realB, double b, bool same)
    {
        var first = Make(realA, a);
        var second = Make(realB, b);

        Assert.Equal(same, ReferenceEquals(first, second));
        // Double equality in .NET treats NaN as equal to itself and 0.0 as equal to -0.0, so those
        // rows pass as well.
        Assert.Equal((realB ? Wait.Kind.RealSeconds : Wait.Kind.Seconds, b), (second.WaitKind, second.Duration));
    }

    [Fact]
    public void Many_lengths_each_keep_their_own_wait()
    {
        // Steps of 0.25 are exact in binary, so computing a length again below gives the very same
        // number.
        var made = Enumerable.Range(0, 100).Select(i => Wait.Seconds(1000 + (i * 0.25))).ToArray();

        for (int i = 0; i < made.Length; i++)
        {
            Assert.Same(made[i], Wait.Seconds(1000 + (i * 0.25)));
            Assert.Equal(1000 + (i * 0.25), made[i].Duration);
        }
    }
}
