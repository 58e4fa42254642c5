using System.Numerics;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Copies for things made and destroyed over and over (thrown items): a copy taken is a destroyed one recycled when
/// one has the template's tree (see <see cref="Hosting.EngineLoop.Recycle"/>), a fresh one otherwise. One pool can
/// serve several templates of the same make (each level's own bomb). The pool keeps the copies it made, up to its
/// capacity; they go on living and dying as any copy does.
/// </summary>
public sealed class CopyPool
{
    private readonly List<SceneObject> _copies = [];
    private readonly int _capacity;

    public CopyPool(int capacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
        _copies.Capacity = capacity;
    }

    /// <summary>How many copies the pool keeps.</summary>
    public int Count => _copies.Count;

    /// <summary>Makes ahead what recycling copies of <paramref name="template"/> needs, so that the first one made in play does not.</summary>
    public static void Prepare(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.Engine.PrepareRecycling(template);
    }

    /// <summary>
    /// Makes spare copies of <paramref name="template"/> (see <see cref="Hosting.EngineLoop.MakeSpare"/>) until
    /// <paramref name="count"/> kept copies can be taken as copies of it, within the pool's capacity: that many
    /// copies in play at once, the first ones included, are recycled rather than made. Call it while a level is set up.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var engine = template.Engine;
        int ready = 0;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (engine.CanRecycle(_copies[i], template))
            {
                ready++;
            }
        }

        Prepare(template);
        for (; ready < count && _copies.Count < _capacity; ready++)
        {
            _copies.Add(engine.MakeSpare(template));
        }
    }

    /// <summary>A copy of <paramref name="template"/> at that pose: the first kept copy that can be recycled as one, or a new one.</summary>
    public SceneObject Take(SceneObject template, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var engine = template.Engine;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (engine.CanRecycle(_copies[i], template))
            {
                return engine.Recycle(_copies[i], template, position, rotation);
            }
        }

        var copy = engine.Instantiate(template, position, rotation);
        if (_copies.Count < _capacity)
        {
            _copies.Add(copy);
        }

        return copy;
    }
}
