using System.Numerics;
using OrbitArena.Engine.Effects;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Rendering;

/// <summary>
/// What the host draws, gathered as components wake and die: mesh renderers, cameras, particle effects, the scene
/// lighting and the merged models. The engine never draws; the host reads these lists after the frame's
/// <c>LateUpdate</c> and skips entries that are not visible (<see cref="MeshRenderer.IsVisible"/>,
/// <see cref="Component.IsActiveAndEnabled"/>).
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneLighting> _lightings = [];
    private readonly List<ParticleEffect> _effects = [];
    private Vector2 _screenSize = new(1280f, 720f);

    /// <summary>Every renderer of the loaded scenes, visible or not.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Every camera of the loaded scenes, enabled or not.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every particle effect of the loaded scenes; draw <see cref="ParticleEffect.Particles"/> of each.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public ModelLibrary Models { get; } = new();

    /// <summary>Used when no scene carries an active <see cref="SceneLighting"/>.</summary>
    public SceneLighting DefaultLighting { get; } = new();

    /// <summary>The first active scene lighting, else <see cref="DefaultLighting"/>.</summary>
    public SceneLighting Lighting
    {
        get
        {
            foreach (var l in _lightings)
            {
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }

            return DefaultLighting;
        }
    }

    /// <summary>The window's drawable size in pixels; the host sets it, and every camera takes it.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (!(value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                return;
            }

            _screenSize = value;
            foreach (var c in _cameras)
            {
                c.ScreenSize = value;
            }
        }
    }

    /// <summary>The renderers the host would draw now, before it leaves out what its cameras cannot see.</summary>
    public int CountVisibleRenderers()
    {
        int n = 0;
        foreach (var r in _renderers)
        {
            if (r.IsVisible)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Corners of the box around a mesh in its own space; a zero box for a model the library does not hold.</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds(MeshId mesh)
    {
        if (!mesh.IsModel)
        {
            return PrimitiveGeometry.Get(mesh.Primitive).Bounds;
        }

        return Models.TryGet(mesh.Model!, out var model) ? model.Bounds : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>A sphere around the renderer's mesh where its transform puts it, in world space.</summary>
    public (Vector3 Centre, float Radius) WorldBounds(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var (min, max) = LocalBounds(renderer.Mesh);
        var m = renderer.WorldMatrix;
        var centre = Vector3.Transform((min + max) * 0.5f, m);
        float scale = MathF.Sqrt(MathF.Max(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));
        return (centre, (max - min).Length() * 0.5f * scale);
    }

    /// <summary>The loop's render data.</summary>
    public static RenderWorld Of(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Installed<RenderWorld>();
    }

    /// <summary>The enabled cameras on active objects in drawing order (ascending depth, then creation order).</summary>
    public void GetActiveCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int start = results.Count;
        foreach (var c in _cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                results.Add(c);
            }
        }

        // Insertion sort keeps creation order among equal depths and allocates nothing.
        for (int i = start + 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= start && results[j].Depth > c.Depth)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = c;
        }
    }

    protected override void ComponentAwake(Component component)
    {
        switch (component)
        {
            case MeshRenderer r:
                _renderers.Add(r);
                break;
            case Camera c:
                c.ScreenSize = _screenSize;
                _cameras.Add(c);
                break;
            case SceneLighting l:
                _lightings.Add(l);
                break;
            case ParticleEffect e:
                _effects.Add(e);
                break;
        }
    }

    // Each spare's renderer or effect counts once: room for it stays, for whenever it is taken.
    protected override void ComponentSpared(Component component)
    {
        switch (component)
        {
            case MeshRenderer:
                _renderers.Capacity = Math.Max(_renderers.Count, _renderers.Capacity) + 1;
                break;
            case ParticleEffect:
                _effects.Capacity = Math.Max(_effects.Count, _effects.Capacity) + 1;
                break;
        }
    }

    protected override void ComponentDestroyed(Component component)
    {
        switch (component)
        {
            case MeshRenderer r:
                RemoveSame(_renderers, r);
                break;
            case Camera c:
                RemoveSame(_cameras, c);
                break;
            case SceneLighting l:
                RemoveSame(_lightings, l);
                break;
            case ParticleEffect e:
                RemoveSame(_effects, e);
                break;
        }
    }

    // Entries are found by reference: a list's own Remove asks the type's equality comparer, which the runtime makes
    // (and allocates) the first time a component of that type dies, in the middle of play.
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
