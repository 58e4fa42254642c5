using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Desktop.Demo;

/// <summary>Turns its object about an axis (the vertical by default), so the demo shows motion and lighting.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    public Vector3 Axis = Vector3.UnitY;

    protected internal override void Update()
    {
        Transform.Rotate(Axis * (DegreesPerSecond * Time.DeltaTime));
    }
}
