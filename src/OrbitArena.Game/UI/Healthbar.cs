using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>One health bar widget, following its avatar's anchor on screen.</summary>
public class Healthbar : Component
{
    /// <summary>The front slider showing the health fraction; level data.</summary>
    public Slider? slider;

    public Camera? gameCamera;

    public Transform? target;

    public void Init(Camera? camera, SceneObject? anchor, float yOffset)
    {
        gameCamera = camera;
        target = anchor?.Transform;
        SetVisibility(true);
    }

    /// <summary>Shows a health fraction from 0 to 1.</summary>
    public void UpdateHealth(float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    public void SetVisibility(bool flag) => SceneObject.SetActive(flag);
}
