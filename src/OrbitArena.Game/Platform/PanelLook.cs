using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Platform;

/// <summary>
/// How a modal panel of ours looks: the card, its edge and the sheen across its top, the dimmed backdrop, the text
/// and the two buttons. The game hands its HUD's look to the dialogs it opens, so they match its own panels.
/// </summary>
public sealed record PanelLook
{
    /// <summary>A plain look for a dialog opened before the game has given one.</summary>
    public static PanelLook Plain { get; } = new();

    public Color Card { get; init; } = new(0.17f, 0.18f, 0.23f);

    public Color Edge { get; init; } = new(0.35f, 0.38f, 0.46f);

    public float EdgeWidth { get; init; } = 2f;

    public float CornerRadius { get; init; } = 18f;

    /// <summary>A lighter band over the top of the card; clear for none.</summary>
    public Color Sheen { get; init; } = Color.Clear;

    public Color Backdrop { get; init; } = new(0f, 0f, 0f, 0.6f);

    public Color Title { get; init; } = Color.White;

    public Color Message { get; init; } = Color.White;

    public Color Positive { get; init; } = new(0.85f, 0.33f, 0.31f);

    public Color Negative { get; init; } = new(0.31f, 0.56f, 0.85f);

    /// <summary>The outline of the buttons, which are pills.</summary>
    public Color ButtonEdge { get; init; } = new(1f, 1f, 1f, 0.35f);
}
