namespace OrbitArena.Platform;

/// <summary>Where the on-screen joystick sits.</summary>
public enum JoystickType
{
    /// <summary>Always at its home position; a press must land on its ring.</summary>
    Fixed,

    /// <summary>Appears where a press lands in its zone and stays there until released.</summary>
    Floating,

    /// <summary>As floating, and the ring follows a drag that goes beyond its radius.</summary>
    Dynamic,
}
