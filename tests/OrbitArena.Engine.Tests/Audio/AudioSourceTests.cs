/*
 * Checks the end of a one-shot on a headless host from both sides: a 0.5 s silent clip is still
 * playing after 0.4 s and has finished by 0.55 s.
 */
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_one_shot_plays_for_its_length_in_real_time()
    {
        var host = new HeadlessHost();
        var source = host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence("Tap", 0.5);
        host.RunFrames(1);
        source.Play();
        host.RunSeconds(0.4);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.15);
        Assert.False(source.IsPlaying);
    }
}
