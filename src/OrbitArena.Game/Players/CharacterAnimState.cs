namespace OrbitArena.Players;

/// <summary>Animation states written to every avatar animator's integer parameter "animID".</summary>
public enum CharacterAnimState
{
    Idle = 0,
    Run = 1,
    Win = 2,
    Sad = 3,
    Die = 4,
    Dance = 5,
    VictoryPose1 = 6,
    VictoryPose2 = 7,
    ThrowSpear = 8,
}
