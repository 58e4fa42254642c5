/*
 * Mixes two mono parts into four interleaved stereo frames. With a right delay of 2, three samples
 * fall on frames 2, 3 and 4; the last wraps to frame 0 or is cut.
 */
using OrbitArena.Engine.Audio.Synthesis;

namespace OrbitArena.Engine.Tests.Audio.Synthesis;

public class StereoMixTests
{
    [Theory]
    [InlineData(false, new float[] { 0, 0, 0.5f, 0, 0.5f, 1, 0, 1 })]
    [InlineData(true, new float[] { 0, 1, 0.5f, 0, 0.5f, 1, 0, 1 })] // the right channel's late end wraps round
    public void Parts_land_at_their_levels_and_delays_and_a_loop_wraps(bool loops, float[] expected)
    {
        var mix = new StereoMix(4, loops).Add([1f, 1f, 0f], left: 0.5f, right: 0f, leftDelay: 1);
        mix.Add([1f, 1f, 1f], left: 0f, right: 1f, rightDelay: 2);

        Assert.Equal(expected, mix.Samples);
    }
}
