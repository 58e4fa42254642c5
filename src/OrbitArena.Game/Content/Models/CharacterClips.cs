using OrbitArena.Engine.Animation;

namespace OrbitArena.Content.Models;

/// <summary>The clips of the figures, one per animation state, and the one-shot throw. Shared, never changed.</summary>
public sealed class CharacterClips
{
    internal CharacterClips(
        AnimationClip idle,
        AnimationClip run,
        AnimationClip win,
        AnimationClip sad,
        AnimationClip die,
        AnimationClip dance,
        AnimationClip victoryPose1,
        AnimationClip victoryPose2,
        AnimationClip throwClip)
    {
        Idle = idle;
        Run = run;
        Win = win;
        Sad = sad;
        Die = die;
        Dance = dance;
        VictoryPose1 = victoryPose1;
        VictoryPose2 = victoryPose2;
        Throw = throwClip;
    }

    /// <summary>Breathing: the chest swells, the arms sway, the head nods a little.</summary>
    public AnimationClip Idle { get; }

    /// <summary>Legs and arms swing in turn, the hips bob twice a stride, the chest leans into the run.</summary>
    public AnimationClip Run { get; }

    /// <summary>Fist pump with a bounce.</summary>
    public AnimationClip Win { get; }

    /// <summary>Head hung, shoulders slumped, a slow sigh.</summary>
    public AnimationClip Sad { get; }

    /// <summary>Falls over backwards, bounces once and lies on its back; holds the end.</summary>
    public AnimationClip Die { get; }

    /// <summary>Hip sway with the arms waving up in turn.</summary>
    public AnimationClip Dance { get; }

    /// <summary>Right arm (with the held sword) raised high, the other on the hip, chest out.</summary>
    public AnimationClip VictoryPose1 { get; }

    /// <summary>Both arms up in a V, hopping.</summary>
    public AnimationClip VictoryPose2 { get; }

    /// <summary>
    /// One-shot overarm throw with the right hand: wind-up behind the head, release in front (the release event at
    /// <see cref="CharacterAnimations.ThrowReleaseTime"/>), follow-through back to rest.
    /// </summary>
    public AnimationClip Throw { get; }

    /// <summary>Every clip, each once.</summary>
    public IReadOnlyList<AnimationClip> All => [Idle, Run, Win, Sad, Die, Dance, VictoryPose1, VictoryPose2, Throw];
}
