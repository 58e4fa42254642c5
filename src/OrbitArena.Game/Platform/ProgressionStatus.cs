namespace OrbitArena.Platform;

/// <summary>The status of a progression event of the game-analytics SDK.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
