using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Players;

namespace OrbitArena.Levels;

/// <summary>
/// One hit that landed on an avatar: how much it cost, where on the body it struck (world), the direction the
/// striking weapon, item or body moved in (world, level, unit length) and whether it was the last blow.
/// </summary>
public readonly record struct HitReport(Avatar Target, int Damage, Vector3 Point, Vector3 Direction, bool Fatal);

/// <summary>The game-wide event of landed hits, for what shows and sounds them; it changes no rule.</summary>
public static class HitReports
{
    private static readonly RunLocal<GameEvent<HitReport>> HitValue = new(() => new GameEvent<HitReport>());

    public static GameEvent<HitReport> Hit => HitValue.Value;
}
