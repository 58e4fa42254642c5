namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Whether a frame draws what lies under the cover of the whole screen (<see cref="Engine.UI.UiSystem.ScreenCover"/>):
/// the scene and the UI drawn before the cover. The frame that puts a cover up is shown without them, so the cover
/// comes up sooner (the loading card of the very first frame among them); while the same cover stays, the frames draw
/// everything as usual, so that all of it is on the graphics card before the cover goes.
/// </summary>
internal sealed class SceneUnderCover
{
    private object? _cover;

    /// <summary>Whether this frame, covered by <paramref name="cover"/> (null: nothing covers it), draws what lies under it.</summary>
    public bool Draws(object? cover)
    {
        bool draws = cover is null || ReferenceEquals(cover, _cover);
        _cover = cover;
        return draws;
    }
}
