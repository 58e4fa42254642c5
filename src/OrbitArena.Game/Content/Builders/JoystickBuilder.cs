/*
 * Assembles the joystick's object tree in one call and returns the VariableJoystick with its
 * background and handle already set to the ring and knob images; it styles and nests the parts but
 * gives ring and knob no size or position.
 */
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;
using OrbitArena.Platform;

namespace OrbitArena.Content.Builders;

/// <summary>The on-screen joystick: its own canvas under the HUD's, a ring and a knob that show while it is held.</summary>
public static class JoystickBuilder
{
    /// <summary>Below the HUD, so its buttons stay on top of the ring.</summary>
    public const int SortOrder = -10;

    /// <summary>
    /// The parent may be null, so only the engine is checked.
    /// </summary>
    public static VariableJoystick Build(EngineLoop engine, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("Joystick", parent);
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        var joystick = obj.AddComponent<VariableJoystick>();

        var ring = engine.CreateObject("Background", obj.Transform);
        ring.AddComponent<RectTransform>();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Shape = ImageShape.Ring;
        ringImage.RingThickness = 6f;
        ringImage.Color = new Color(1f, 1f, 1f, 0.55f);
        joystick.background = ringImage;

        var fill = engine.CreateObject("Fill", ring.Transform);
        // The same 6 as RingThickness: change both together, or the dark disc no longer lines up
        // with the ring's inner edge.
        fill.AddComponent<RectTransform>().Stretch(6f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ImageShape.Circle;
        fillImage.Color = new Color(0f, 0f, 0f, 0.18f);

        // Parented to the canvas object, not the ring, so moving the ring carries the fill along
        // but leaves the knob where it is.
        var knob = engine.CreateObject("Handle", obj.Transform);
        knob.AddComponent<RectTransform>();
        var knobImage = knob.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = new Color(1f, 1f, 1f, 0.85f);
        knobImage.OutlineWidth = 3f;
        knobImage.OutlineColor = new Color(0.2f, 0.35f, 0.6f, 0.9f);
        joystick.handle = knobImage;
        return joystick;
    }
}
