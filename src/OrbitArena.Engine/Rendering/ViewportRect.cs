namespace OrbitArena.Engine.Rendering;

/// <summary>
/// The part of the screen a camera draws into, as fractions of the screen size with the origin at the bottom left:
/// (0, 0, 1, 1) is the whole screen.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
