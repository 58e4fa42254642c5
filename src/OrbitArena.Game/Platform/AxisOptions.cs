namespace OrbitArena.Platform;

/// <summary>Which axes of the on-screen joystick take input.</summary>
public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}
