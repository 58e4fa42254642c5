using OrbitArena.Content.Models;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Mathematics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.UI;

namespace OrbitArena.Content.Builders;

/// <summary>
/// The avatars' figures as the templates use them: a posable figure from <see cref="CharacterModel"/> under the
/// body node ("Hips", "Torso", "Head", "ArmL", "ArmR", "HandL", "HandR", "LegL", "LegR"), with an animator on the
/// body playing the shared controller for "animID" and the one-shot "throw". Every part's renderer follows the
/// torso's, so switching the torso's renderer shows or hides the whole figure.
/// </summary>
public static class CharacterBody
{
    public const string Hips = CharacterNodes.Hips;
    public const string Torso = CharacterNodes.Torso;
    public const string Head = CharacterNodes.Head;
    public const string ArmL = CharacterNodes.ArmL;
    public const string ArmR = CharacterNodes.ArmR;
    public const string HandR = CharacterNodes.HandR;
    public const string LegL = CharacterNodes.LegL;
    public const string LegR = CharacterNodes.LegR;

    /// <summary>Name of the trigger that plays the throw.</summary>
    public const string ThrowTrigger = CharacterAnimations.ThrowTrigger;

    /// <summary>Normalised time of the throw clip at which the item leaves the hand.</summary>
    public const float ThrowRelease = CharacterAnimations.ThrowReleaseTime;

    private static readonly AnimatorController SharedController = CharacterAnimations.CreateController();

    /// <summary>What a built figure offers its avatar.</summary>
    public sealed record Parts(MeshRenderer MainRenderer, Animator Animator, Transform RightHand);

    /// <summary>The shared controller: every value of <see cref="Players.CharacterAnimState"/> has a clip, "throw" a one-shot.</summary>
    public static AnimatorController Controller => SharedController;

    /// <summary>
    /// Builds the figure under <paramref name="body"/> in the style the palette names ("player", "enemy" or "grunt",
    /// "brute", "boss", "herd", "pocket") at the body's own size, and puts an animator with the shared controller
    /// on the body node. The colours come with the style; <paramref name="team"/> and <paramref name="accent"/> are
    /// kept for callers that still pass them.
    /// </summary>
    public static Parts Build(EngineLoop engine, Transform body, string palette, Color team, Color accent) =>
        Build(engine, body, StyleOf(palette));

    /// <summary>
    /// Builds the figure of <paramref name="style"/> at the body's own size: scale the body node by the style's size
    /// (<see cref="SizeOf"/>) to get the figure the style stands for, and the colliders with it.
    /// </summary>
    public static Parts Build(EngineLoop engine, Transform body, CharacterStyle style)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(body);
        var rig = CharacterModel.Build(engine, body, style, 1f);
        var animator = body.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller;
        return new Parts(rig.BodyRenderer, animator, rig.HandR);
    }

    /// <summary>The size of a style against the player's (boss 1.5, brute 1.15, grunt 0.95, pocket goon 0.55).</summary>
    public static float SizeOf(CharacterStyle style) => CharacterModel.LookOf(style).Scale;

    /// <summary>The style a palette name stands for; unknown names get the grunt.</summary>
    public static CharacterStyle StyleOf(string palette) => palette switch
    {
        "player" => CharacterStyle.Player,
        "brute" or "herd" => CharacterStyle.Brute,
        "boss" => CharacterStyle.Boss,
        "pocket" => CharacterStyle.Pocket,
        _ => CharacterStyle.Grunt,
    };
}
