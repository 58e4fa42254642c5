/*
 * Builds UI elements as scene objects under a given parent and keeps no state between calls.
 * Element gives a new object a placed RectTransform; Panel, Text and Button start from it and add
 * their own components, while Stretched calls Stretch instead of taking an anchor, position and
 * size.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Builders;

/// <summary>Small helpers that make UI elements as scene objects.</summary>
internal static class UiFactory
{
    public static SceneObject Element(EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>
    /// With a null colour the object gets no Image and serves as a bare layout container.
    /// </summary>
    public static SceneObject Stretched(EngineLoop engine, string name, Transform parent, Color? colour = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        if (colour is { } c)
        {
            obj.AddComponent<Image>().Color = c;
        }

        return obj;
    }

    public static Image Panel(EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
    {
        var image = Element(engine, name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    public static Label Text(
        EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var label = Element(engine, name, parent, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        // Button captions come through here too, so they carry the shadow as well.
        label.Shadow = true;
        return label;
    }

    public static Button Button(
        EngineLoop engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color colour, Action? onClick)
    {
        var obj = Element(engine, name, parent, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        var button = obj.AddComponent<Button>();
        // A null onClick still yields a button; the caller can add handlers to OnClick on the
        // returned component.
        if (onClick is not null)
        {
            button.OnClick.Add(onClick);
        }
        // Empty text makes no caption object. Otherwise a button "Play" gets a child "Play Text",
        // centred and given the button's own size.
        if (text.Length > 0)
        {
            Text(engine, name + " Text", obj.Transform, Anchors.Center, Vector2.Zero, size, text, 26f).Bold = true;
        }

        return button;
    }

    public static Color ToColor(Vector4 rgba) => new(rgba.X, rgba.Y, rgba.Z, rgba.W);
}
