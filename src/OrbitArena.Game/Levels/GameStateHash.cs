using System.Globalization;
using System.Numerics;
using OrbitArena.Core;
using OrbitArena.Engine.Hosting;
using OrbitArena.Players;

namespace OrbitArena.Levels;

/// <summary>
/// A fingerprint of the game's state for replays: the level, the avatars' positions and health, every enemy's
/// state-machine state, the coins, wins, losses and throws, and the loop's clock. Two runs fed the same steps and
/// input have equal hashes at every frame; the first frame where they differ is where a replay left the recorded
/// game. Computing it reads fields only and allocates nothing.
/// </summary>
public static class GameStateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the state as it is now in <paramref name="engine"/>.</summary>
    public static ulong Compute(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ulong h = OffsetBasis;
        Add(ref h, BitConverter.DoubleToInt64Bits(engine.Time.RealTimeAsDouble));
        Add(ref h, LevelController.currentLevelIndex);
        Add(ref h, PlayRecord.LevelsWon);
        Add(ref h, PlayRecord.LevelsLost);
        Add(ref h, Throwable.ThrownCount);
        if (GameManager.Existing is { } manager)
        {
            Add(ref h, manager.PlayerData.coin);
            Add(ref h, manager.PlayerData.unlockedLevel);
        }

        var level = LevelController.CurrentLevelEngine;
        if (level is null)
        {
            return h;
        }

        Add(ref h, level.EarnedCoins);
        Add(ref h, level.IsOver ? 1 : 0);
        if (level.player is { } player)
        {
            Add(ref h, player.Transform.Position);
            Add(ref h, BitConverter.SingleToInt32Bits(player.Health));
            Add(ref h, player.IsAlive ? 1 : 0);
        }

        if (level.enemies is { } enemies)
        {
            for (int i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                Add(ref h, enemy.Transform.Position);
                Add(ref h, enemy.Health);
                Add(ref h, (enemy.IsAlive ? 1 : 0) | (enemy.IsStunned ? 2 : 0));
                Add(ref h, enemy.stateManager?.CurrentState is { } state ? StateName(state.GetType()) : null);
            }
        }

        return h;
    }

    /// <summary>The state a divergence line names: level, player's health, enemies alive, coins.</summary>
    public static string Describe()
    {
        var level = LevelController.CurrentLevelEngine;
        int coins = GameManager.Existing?.PlayerData.coin ?? 0;
        if (level is null)
        {
            return string.Create(CultureInfo.InvariantCulture, $"no level in play, coins {coins}");
        }

        int alive = level.enemiesAlive?.Count ?? 0;
        int all = level.enemies?.Count ?? 0;
        float health = level.player is { } player ? player.Health : 0f;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"level {LevelController.currentLevelIndex + 1}, player health {health:0.#}, {alive} of {all} enemies alive, coins {coins}");
    }

    // A type's own name is kept by the runtime only until a collection may drop it, so the names hashed at every
    // checkpoint are kept here, each made once (at the enemies' set-up), not again in play after a level change.
    private static readonly Dictionary<Type, string> StateNames = [];

    /// <summary>The name of a state type as the checkpoints hash it, made once.</summary>
    internal static string StateName(Type type)
    {
        if (!StateNames.TryGetValue(type, out string? name))
        {
            name = type.Name;
            StateNames[type] = name;
        }

        return name;
    }

    private static void Add(ref ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (8 * i))) * Prime;
        }
    }

    private static void Add(ref ulong h, Vector3 value)
    {
        Add(ref h, BitConverter.SingleToInt32Bits(value.X));
        Add(ref h, BitConverter.SingleToInt32Bits(value.Y));
        Add(ref h, BitConverter.SingleToInt32Bits(value.Z));
    }

    private static void Add(ref ulong h, string? text)
    {
        if (text is null)
        {
            Add(ref h, -1);
            return;
        }

        foreach (char c in text)
        {
            h = (h ^ c) * Prime;
        }

        Add(ref h, text.Length);
    }
}
