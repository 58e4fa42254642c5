namespace OrbitArena.Enemies;

/// <summary>The figure an enemy of a record is built as (the record's "figure" in enemies.json).</summary>
public enum EnemyFigure
{
    /// <summary>The quick, light figure with a bandana.</summary>
    Grunt,

    /// <summary>The slow, broad figure with a helmet and shoulder pads.</summary>
    Brute,

    /// <summary>The big armoured figure with a horned helmet and a cape.</summary>
    Boss,

    /// <summary>The small goon that rides in a herd's cart.</summary>
    Goon,
}
