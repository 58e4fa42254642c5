using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.UI;

/// <summary>
/// The root of a UI tree on the screen-space layer. Only elements under a canvas are drawn and hit-tested; a
/// canvas with a higher <see cref="SortOrder"/> is drawn over the others (equal orders keep creation order).
/// A canvas inside another canvas is simply part of the outer tree.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder
    {
        get => _sortOrder;
        set => SetListed(ref _sortOrder, value);
    }

    private int _sortOrder;

    /// <summary>
    /// Whether the keys move a focus over this canvas's buttons while no panel covers the screen (default true). A HUD
    /// whose keys steer the game turns it off; a full-screen panel that takes the pointer is always navigable.
    /// </summary>
    public bool Navigable
    {
        get => _navigable;
        set => SetListed(ref _navigable, value);
    }

    private bool _navigable = true;

    /// <summary>Creation order among canvases, the tie-breaker of <see cref="SortOrder"/>.</summary>
    internal long Sequence { get; set; }
}
