using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.UI;

/// <summary>The HUD pointer that turns towards the nearest living enemy.</summary>
public class TargetPointer : Component
{
    /// <summary>What the pointer points at; may be empty.</summary>
    public Transform? target;

    /// <summary>The pointer graphic; level data.</summary>
    public RectTransform pointerRectTransform = null!;

    public void SetTarget(Transform? targetTransform)
    {
        target = targetTransform;
        var graphic = pointerRectTransform.SceneObject;
        if (targetTransform is null && graphic.ActiveSelf)
        {
            graphic.SetActive(false);
        }
        else if (targetTransform is not null && !graphic.ActiveSelf)
        {
            graphic.SetActive(true);
        }
    }

    public void SetPointerVisibility(bool flag) => pointerRectTransform.SceneObject.SetActive(flag);
}
