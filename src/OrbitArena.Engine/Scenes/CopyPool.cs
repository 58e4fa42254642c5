using System.Numerics;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Copies of one template for things made and destroyed over and over (thrown items): a copy taken is a destroyed one
/// recycled when there is one (see <see cref="Hosting.EngineLoop.Recycle"/>), a fresh one otherwise. The pool keeps
/// the copies it made, up to its capacity; they go on living and dying as any copy does.
/// </summary>
public sealed class CopyPool
{
    private readonly List<SceneObject> _copies = [];
    private readonly int _capacity;

    public CopyPool(SceneObject template, int capacity = 16)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Template = template;
        _capacity = capacity;
        _copies.Capacity = capacity;
        template.Engine.PrepareRecycling(template);
    }

    public SceneObject Template { get; }

    /// <summary>How many copies the pool keeps.</summary>
    public int Count => _copies.Count;

    /// <summary>A copy of the template at that pose: the first destroyed copy that can be recycled, or a new one.</summary>
    public SceneObject Take(Vector3? position = null, Quaternion? rotation = null)
    {
        var engine = Template.Engine;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (engine.CanRecycle(_copies[i], Template))
            {
                return engine.Recycle(_copies[i], Template, position, rotation);
            }
        }

        var copy = engine.Instantiate(Template, position, rotation);
        if (_copies.Count < _capacity)
        {
            _copies.Add(copy);
        }

        return copy;
    }
}
