namespace OrbitArena.Data;

/// <summary>How an enemy of a level is built.</summary>
public enum EnemyKind
{
    /// <summary>An ordinary enemy.</summary>
    Plain,

    /// <summary>A goon herd carrying pocket enemies.</summary>
    Herd,
}
