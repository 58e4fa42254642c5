using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.DevTools;

/// <summary>Turns its object about an axis (the vertical by default), so the renderer demo and the model gallery show motion and lighting.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    public Vector3 Axis = Vector3.UnitY;

    protected override void Update()
    {
        Transform.Rotate(Axis * (DegreesPerSecond * Time.DeltaTime));
    }
}
