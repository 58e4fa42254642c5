using OrbitArena.Desktop.Rendering;

namespace OrbitArena.Desktop.Tests;

public class SceneUnderCoverTests
{
    [Fact]
    public void Only_the_frame_that_puts_a_cover_up_leaves_the_scene_out()
    {
        object card = new(), panel = new();
        var frames = new (object? Cover, bool Draws)[]
        {
            (card, false), // the first frame, under the loading card
            (card, true), // the same card: the scene is drawn under it, ready for when it goes
            (card, true),
            (null, true),
            (card, false), // up again
            (panel, false), // another cover straight after
            (panel, true),
            (null, true),
            (null, true),
        };

        var covered = new SceneUnderCover();
        for (int i = 0; i < frames.Length; i++)
        {
            Assert.True(frames[i].Draws == covered.Draws(frames[i].Cover), $"frame {i + 1}");
        }
    }
}
