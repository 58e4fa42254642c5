namespace OrbitArena.Players;

/// <summary>The item the player holds for a throw under way.</summary>
public enum ThrowableKind
{
    None = 0,
    Bomb = 1,
    Spear = 2,
}
