namespace OrbitArena.Platform;

/// <summary>The device's screen sleep setting: the game keeps the screen awake while it runs.</summary>
public interface IScreenSleep
{
    /// <summary>Keeps the screen from dimming or sleeping while the game runs, where the platform allows it.</summary>
    void KeepAwake();
}
