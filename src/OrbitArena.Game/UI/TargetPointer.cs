using System.Numerics;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Levels;

namespace OrbitArena.UI;

/// <summary>
/// The HUD pointer that turns towards the nearest living enemy. It keeps its place and only rotates, swinging
/// smoothly towards each new bearing so a change of target reads as a turn.
/// </summary>
public class TargetPointer : Component
{
    /// <summary>Degrees per radian as the bearing is worked out.</summary>
    public const float RadToDeg = 57.29578f;

    /// <summary>What the pointer points at; may be empty.</summary>
    public Transform? target;

    /// <summary>The pointer graphic, rotated each frame; level data.</summary>
    public RectTransform pointerRectTransform = null!;

    /// <summary>Pixels from the screen's edge inside which a target counts as off screen; level data.</summary>
    public float borderSize = 200f;

    /// <summary>Rate of the rotation smoothing, per second; level data.</summary>
    public float switchingSpeed = 10f;

    /// <summary>The screen size the off-screen test uses, in pixels; level data.</summary>
    public Vector2 screenSize;

    /// <summary>Whether the target is near or past the screen's edge (see <see cref="borderSize"/>).</summary>
    public bool isOffScreen;

    /// <summary>The graphic's local rotation for a bearing in degrees: (0°, 180°, 180° + bearing), drawn from behind.</summary>
    public static Quaternion RotationFor(float bearing) => Mathx.Euler(0f, 180f, 180f + bearing);

    /// <summary>The bearing of a world point from <paramref name="from"/>'s node, in degrees: 0 along its +z, 90 along its +x.</summary>
    public static float BearingOf(Transform from, Vector3 world)
    {
        var local = from.InverseTransformPoint(world);
        return MathF.Atan2(local.X, local.Z) * RadToDeg;
    }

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

    protected override void Update()
    {
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        var level = LevelController.CurrentLevelEngine;
        var player = level is { IsDestroyed: false } ? level.player : null;
        if (player is null || player.IsDestroyed)
        {
            return;
        }

        var goal = target.Position;
        var desired = RotationFor(BearingOf(player.Transform, goal));
        float t = Mathx.Clamp01(Time.DeltaTime * switchingSpeed);
        pointerRectTransform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(pointerRectTransform.LocalRotation, desired, t));

        var camera = level!.cameraController?.GetGameCamera;
        if (camera is not null && !camera.IsDestroyed)
        {
            var screen = camera.WorldToScreenPoint(goal);
            isOffScreen = screen.X <= borderSize || screen.Y <= borderSize
                || screen.X >= screenSize.X - borderSize || screen.Y >= screenSize.Y - borderSize;
        }
    }
}
