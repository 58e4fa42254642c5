namespace OrbitArena.Enemies;

/// <summary>Kind of enemy carried in its record; no behaviour depends on it.</summary>
public enum EnemyType
{
    Basic = 0,
    Boss = 1,
}
