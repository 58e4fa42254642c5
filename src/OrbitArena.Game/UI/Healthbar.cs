using System.Numerics;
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

    /// <summary>Vertical screen offset in pixels above the anchor.</summary>
    public float offset_Y;

    public void Init(Camera? camera, SceneObject? anchor, float yOffset)
    {
        gameCamera = camera;
        offset_Y = yOffset;
        target = anchor?.Transform;
        Place();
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

    protected internal override void FixedUpdate() => Place();

    /// <summary>Puts the bar over its anchor's screen position; the depth is dropped.</summary>
    private void Place()
    {
        if (gameCamera is null || target is null || target.SceneObject.IsDestroyed || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var screen = gameCamera.WorldToScreenPoint(target.Position);
        rect.ScreenPosition = new Vector2(screen.X, screen.Y + offset_Y);
    }
}
