namespace OrbitArena.Engine.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes go forth and back.</summary>
    Yoyo,

    /// <summary>Every pass adds the same change again on top of where the last one ended.</summary>
    Incremental,
}
