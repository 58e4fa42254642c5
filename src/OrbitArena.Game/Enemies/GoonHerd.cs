using OrbitArena.Engine.Scenes;

namespace OrbitArena.Enemies;

/// <summary>An enemy that carries a group of pocket enemies sharing its health.</summary>
public class GoonHerd : Enemy
{
    /// <summary>The parent under which the pocket enemies ride; level data.</summary>
    public Transform? enemyPocket;
}
