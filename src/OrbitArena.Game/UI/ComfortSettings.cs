using OrbitArena.Engine.Storage;

namespace OrbitArena.UI;

/// <summary>
/// The comfort switch of the settings panel: "Screen shake", stored in preferences.json (1 on, 0 off; on when never
/// set). Off, the view's shake and the red edge flash come down to nothing; the hit flash and numbers stay.
/// </summary>
public static class ComfortSettings
{
    public const string ScreenShakeKey = "OrbitScreenShake";

    public static bool ScreenShake
    {
        get => Preferences.Default.GetInt(ScreenShakeKey, 1) != 0;
        set => Preferences.Default.SetInt(ScreenShakeKey, value ? 1 : 0);
    }
}
