/*
 * Checks how an engine loop orders its systems, what a host's own system can still change late in
 * a frame, and how lookups by type behave as objects come and go. ShowOnEndFrame plays the host's
 * system: it is appended after the engine's own and activates its Target, if it has one, in the
 * EndFrame of a chosen frame. Marked and Plain are empty components that differ in whether they
 * carry IMarked.
 */
using System.Numerics;
using OrbitArena.Engine.Animation;
using OrbitArena.Engine.Audio;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Input;
using OrbitArena.Engine.Physics;
using OrbitArena.Engine.Rendering;
using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Tweening;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tests.Loop;

public sealed class SystemOrderTests
{
    private interface IMarked
    {
    }

    [Fact]
    public void A_new_loop_has_the_engine_systems_in_frame_order_and_host_systems_follow()
    {
        var engine = new HeadlessHost().Engine;
        var host = engine.AddSystem(new ShowOnEndFrame());

        Type[] expected =
        [
            typeof(InputSystem), typeof(PhysicsWorld), typeof(TweenSystem), typeof(AnimatorSystem),
            typeof(EffectsSystem), typeof(RenderWorld), typeof(UiSystem), typeof(AudioSystem), typeof(ShowOnEndFrame),
        ];
        Assert.Equal(expected, engine.Systems.Select(s => s.GetType()));
        Assert.Same(engine.GetSystem<UiSystem>(), engine.Ui);
        Assert.Same(engine.GetSystem<InputSystem>(), InputSystem.Of(engine));
        Assert.Same(host, engine.GetSystem<ShowOnEndFrame>());
    }

    [Fact]
    public void What_a_host_system_shows_at_the_end_of_the_frame_is_in_that_frame_s_draw_list()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var banner = engine.CreateObject("Banner", canvas.Transform);
        banner.AddComponent<RectTransform>().Place(Anchors.Center, Vector2.Zero, new Vector2(100f, 40f));
        banner.AddComponent<Image>();
        banner.SetActive(false);
        engine.AddSystem(new ShowOnEndFrame { Target = banner, Frame = 2 });
        var drawn = new List<(long Frame, int Count)>();
        // UiSystem stands before the host's system, so a draw list settled in its own EndFrame
        // turn would miss the banner and frame 2 would count 0.
        engine.Render = () => drawn.Add((engine.Time.FrameCount, engine.Ui.DrawList.Count));

        host.RunFrames(4);

        // The canvas adds no entry of its own; the single one from frame 2 on is the banner's
        // Image.
        Assert.Equal([(0L, 0), (1L, 0), (2L, 1), (3L, 1)], drawn);
    }

    [Fact]
    public void Queries_by_type_keep_creation_order_through_adds_and_destroys_after_the_first_query()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var a = engine.CreateObject("a").AddComponent<Marked>();
        var b = engine.CreateObject("b").AddComponent<Plain>();
        var found = new List<IMarked>();
        // This first query comes before c and d exist, so the later ones show that additions and
        // removals reach a type already asked for.
        engine.FindAll(found);
        Assert.Equal([a], found);

        var c = engine.CreateObject("c").AddComponent<Marked>();
        var hidden = engine.CreateObject("hidden");
        // Deactivated before the component is added, so d has at no time been on an active object.
        hidden.SetActive(false);
        var d = hidden.AddComponent<Marked>();
        engine.Destroy(a.SceneObject);
        Assert.Same(a, engine.FindFirstActive<Marked>()); // destroyed at the end of the frame
        host.RunFrames(1);

        found.Clear();
        engine.FindAll(found, includeInactive: true);
        // The end of the frame has removed a, and d is listed because inactive objects are asked
        // for.
        Assert.Equal<IMarked>([c, d], found);
        Assert.Same(c, engine.FindFirstActive<IMarked>());
        Assert.Same(b, engine.FindFirstActive<Plain>());
        var components = new List<Component>();
        engine.FindAll(components);
        // Without includeInactive d is left out; the objects' Transforms do not appear among the
        // components either.
        Assert.Equal<Component>([b, c], components);
    }

    private sealed class Marked : Component, IMarked
    {
    }

    private sealed class Plain : Component
    {
    }

    private sealed class ShowOnEndFrame : EngineSystem
    {
        public SceneObject? Target { get; init; }

        public long Frame { get; init; }

        protected override void EndFrame()
        {
            // Acts in one frame, not from that frame on: the target then stays active by itself,
            // which is why frame 3 still draws it.
            if (Engine.Time.FrameCount == Frame)
            {
                Target?.SetActive(true);
            }
        }
    }
}
