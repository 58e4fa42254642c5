using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Hosting;

/// <summary>
/// The engine's systems, in the order the frame calls them. Every loop gets them when it is created; systems of the
/// game or the platform (the bot, the services, rumble) are added after them by their host, so within a phase they
/// run after the engine's own.
/// </summary>
/// <remarks>
/// Input comes first, so every system and hook of the frame reads the input latched for it. The UI's layout pass for
/// drawing runs in <see cref="EngineSystem.BeforeRender"/>, after every system's end of frame, so what a host system
/// does at the end of the frame is drawn in the same frame.
/// </remarks>
public static class EngineSystems
{
    internal static void InstallStandard(EngineLoop loop)
    {
        loop.AddSystem(new InputSystem());
        loop.AddSystem(new PhysicsWorld());
        loop.AddSystem(new TweenSystem());
        loop.AddSystem(new AnimatorSystem());
        loop.AddSystem(new EffectsSystem());
        loop.AddSystem(new RenderWorld());
        loop.AddSystem(new UiSystem());
        loop.AddSystem(new AudioSystem());
    }
}
