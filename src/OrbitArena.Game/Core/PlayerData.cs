namespace OrbitArena.Core;

/// <summary>The player's progress as the save file holds it: the level to play next and the coins owned.</summary>
public sealed class PlayerData
{
    /// <summary>The 1-based number of the level the player plays next.</summary>
    public int unlockedLevel;

    /// <summary>The player's coin total.</summary>
    public int coin;

    public PlayerData()
    {
        unlockedLevel = 1;
        coin = 0;
    }

    public PlayerData(PlayerData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        unlockedLevel = other.unlockedLevel;
        coin = other.coin;
    }

    public override string ToString() => $"PlayerData(unlockedLevel {unlockedLevel}, coin {coin})";
}
