/*
 * Makes coloured primitive meshes as child objects and turns vectors into colours; position and
 * scale go on the new child, so the parent's transform stays as it was.
 */
using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Builders;

/// <summary>Drawn shapes of the level content: a mesh on a child object scaled to size.</summary>
internal static class Visuals
{
    public static readonly Color PlayerColour = new(0.25f, 0.55f, 0.95f);
    public static readonly Color BombColour = new(0.12f, 0.12f, 0.14f);
    public static readonly Color SpearColour = new(0.85f, 0.78f, 0.55f);

    /// <summary>
    /// Every call creates its own Material, named like the object, so shapes of equal colour don't
    /// share one.
    /// </summary>
    public static MeshRenderer Shape(
        EngineLoop engine, string name, Transform parent, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color colour, bool shadow = true)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<MeshRenderer>().Set(MeshId.Of(mesh), new Material(colour, name), shadow);
    }

    /// <summary>
    /// Components pass straight through as red, green, blue and alpha, with no scaling or clamping
    /// here.
    /// </summary>
    public static Color Of(Vector4 rgba) => new(rgba.X, rgba.Y, rgba.Z, rgba.W);
}
