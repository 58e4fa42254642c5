using System.Numerics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;

namespace OrbitArena.UI;

/// <summary>Keeps a HUD element on the current player's screen position, after the camera has moved for the frame.</summary>
public class PlayerScreenAnchor : Component
{
    /// <summary>Height above the player's root, in world units, of the point followed.</summary>
    public float height = 0.8f;

    private RectTransform? _rect;

    protected override void LateUpdate()
    {
        var level = LevelController.CurrentLevelEngine;
        if (level is not { IsDestroyed: false } || level.player is not { IsDestroyed: false } player)
        {
            return;
        }

        var camera = level.cameraController?.GetGameCamera;
        _rect ??= GetComponent<RectTransform>();
        if (camera is null || camera.IsDestroyed || _rect is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, height, 0f));
        if (screen.Z > 0f)
        {
            _rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        }
    }
}
