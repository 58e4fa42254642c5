namespace OrbitArena.Data;

/// <summary>What a pick-up gives the player.</summary>
public enum PickupKind
{
    Bomb,
    Spear,
}
