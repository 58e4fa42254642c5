/*
 * Names the contact tags as compile-time constants, so another assembly picks up a changed value
 * only when it is rebuilt.
 */
namespace OrbitArena.Core;

/// <summary>The tags contacts are told apart by.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Weapon = "Weapon";
    public const string Collectable = "Collectable";
    public const string Lethal = "Lethal";
    public const string Ground = "Ground";
    public const string Wall = "Wall";
}
