using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>The loading panel with a progress bar that never shows less than <see cref="minValue"/>.</summary>
public class LoadingPageUI : Component
{
    /// <summary>The progress bar, range 0 to 1; level data.</summary>
    public Slider loadingBar = null!;

    /// <summary>Lowest value the bar shows; level data.</summary>
    public float minValue;

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);

    /// <summary>Shows <paramref name="percentage"/> (0 to 100), at least <see cref="minValue"/>.</summary>
    public void LoadingProgress(float percentage)
    {
        float value = percentage / 100f;
        if (value < minValue)
        {
            value = minValue;
        }

        loadingBar.Value = value;
    }
}
