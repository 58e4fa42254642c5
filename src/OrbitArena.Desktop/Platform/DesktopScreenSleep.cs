using OrbitArena.Platform;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Keeping the screen awake on the desktop. Raylib (GLFW) offers no call to inhibit the screensaver, and SDL's one
/// needs SDL's video subsystem, which would stand beside Raylib's window; so this does nothing, and the desktop's
/// own power settings apply. A gamepad or mouse in use keeps most desktops awake anyway.
/// </summary>
internal sealed class DesktopScreenSleep : IScreenSleep
{
    public void KeepAwake()
    {
    }
}
