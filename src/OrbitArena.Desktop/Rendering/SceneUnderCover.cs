namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Whether a frame draws the scene, given what covers the whole screen (<see cref="Engine.UI.UiSystem.ScreenCover"/>).
/// The frame that puts a cover up is shown without the scene under it, so the cover comes up sooner (the loading card
/// of the very first frame among them); while the same cover stays, the frames draw the scene as usual, so that all
/// it needs is on the graphics card before the cover goes.
/// </summary>
internal sealed class SceneUnderCover
{
    private object? _cover;

    /// <summary>Whether this frame, covered by <paramref name="cover"/> (null: nothing covers it), draws the scene.</summary>
    public bool Draws(object? cover)
    {
        bool draws = cover is null || ReferenceEquals(cover, _cover);
        _cover = cover;
        return draws;
    }
}
