using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Desktop.Demo;

/// <summary>Turns its object about the vertical axis, so the demo shows motion and lighting.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
    }
}
