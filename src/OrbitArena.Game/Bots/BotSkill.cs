namespace OrbitArena.Bots;

/// <summary>How well the autoplay bot plays: it shifts the ranges its habits are drawn from.</summary>
public enum BotSkill
{
    /// <summary>Slow to react, rough aim, stays in a fight too long and throws at a guess.</summary>
    Novice,

    /// <summary>The middle of the road; the default.</summary>
    Average,

    /// <summary>Quick, precise, backs off in time and throws only when the throw is good.</summary>
    Expert,
}
