namespace OrbitArena.Content.Models;

/// <summary>How an obstacle box of a level is dressed.</summary>
public enum ObstacleProp
{
    /// <summary>Chosen from the box: tall and narrow makes a pillar, small a crate, anything else a capped block.</summary>
    Auto,

    /// <summary>A wooden crate with a darker frame.</summary>
    Crate,

    /// <summary>A round column on a square base with a capital.</summary>
    Pillar,

    /// <summary>A stone block with a lighter cap and a dark footing, like the walls.</summary>
    Block,

    /// <summary>A cluster of rounded stones filling the box.</summary>
    Rock,
}
