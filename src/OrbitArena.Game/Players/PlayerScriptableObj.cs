namespace OrbitArena.Players;

/// <summary>The designers' asset record of the player's tuning; read-only at run time.</summary>
public sealed class PlayerScriptableObj
{
    public PlayerProperties playerProperty;
}
