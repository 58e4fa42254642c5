namespace OrbitArena.Enemies;

/// <summary>The designers' asset record of one kind of enemy; read-only at run time and shared by enemies of that kind.</summary>
public sealed class EnemyScriptableObj
{
    public EnemyProperties enemyProperty;

    /// <summary>The figure enemies of this record are built as; a herd is always its cart with goons in it.</summary>
    public EnemyFigure figure;
}
