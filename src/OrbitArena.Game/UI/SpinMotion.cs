using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.UI;

/// <summary>Turns a UI element about its pivot on real time, so it keeps turning while the game is paused or loading.</summary>
public class SpinMotion : Component
{
    /// <summary>Degrees per second, clockwise on the screen.</summary>
    public float degreesPerSecond = 180f;

    protected override void LateUpdate() =>
        Transform.LocalRotation = Mathx.Euler(0f, 0f, -(float)(Time.RealTimeAsDouble * degreesPerSecond % 360.0));
}
