namespace OrbitArena.Content.Models;

/// <summary>Which figure <see cref="CharacterModel.Build"/> makes.</summary>
public enum CharacterStyle
{
    /// <summary>The player: a friendly figure in blue with a cap.</summary>
    Player,

    /// <summary>A quick, light enemy in red with a bandana and angry brows.</summary>
    Grunt,

    /// <summary>A slow, broad enemy in red with a helmet and shoulder pads.</summary>
    Brute,

    /// <summary>A big armoured enemy with a horned helmet, a cape and glowing eyes.</summary>
    Boss,

    /// <summary>A small round goon in a red hood that rides in a herd.</summary>
    Pocket,
}
