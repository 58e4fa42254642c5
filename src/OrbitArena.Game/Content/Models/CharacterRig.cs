using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Content.Models;

/// <summary>What <see cref="CharacterModel.Build"/> made under a body node: the part nodes and their renderers.</summary>
public sealed class CharacterRig
{
    internal CharacterRig(CharacterStyle style, Transform body, Transform figure, IReadOnlyDictionary<string, Transform> nodes, IReadOnlyList<MeshRenderer> renderers, MeshRenderer bodyRenderer, float height)
    {
        Style = style;
        Body = body;
        Figure = figure;
        Nodes = nodes;
        Renderers = renderers;
        BodyRenderer = bodyRenderer;
        Height = height;
    }

    public CharacterStyle Style { get; }

    /// <summary>The node the figure was built under (the avatar's body node; it may turn freely).</summary>
    public Transform Body { get; }

    /// <summary>The scaled node between the body and the hips.</summary>
    public Transform Figure { get; }

    /// <summary>The posable nodes by their <see cref="CharacterNodes"/> name.</summary>
    public IReadOnlyDictionary<string, Transform> Nodes { get; }

    /// <summary>One renderer per part node, each drawing one merged model.</summary>
    public IReadOnlyList<MeshRenderer> Renderers { get; }

    /// <summary>
    /// The torso's renderer. Every other part follows its enabled flag (<see cref="MeshRenderer.VisibleWith"/>), so
    /// switching this one off hides the whole figure: it is the body renderer a blink switches.
    /// </summary>
    public MeshRenderer BodyRenderer { get; }

    /// <summary>Height of the top of the head above the body node, in the body's units, standing at rest.</summary>
    public float Height { get; }

    public Transform Hips => Nodes[CharacterNodes.Hips];

    public Transform Torso => Nodes[CharacterNodes.Torso];

    public Transform Head => Nodes[CharacterNodes.Head];

    public Transform HandL => Nodes[CharacterNodes.HandL];

    public Transform HandR => Nodes[CharacterNodes.HandR];
}
