using System.Numerics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Players;

/// <summary>
/// Copies of one throwable template kept for reuse: an item that is done is hidden and handed back, and the next
/// throw shows it again where the hand is, so a fight does not build a new copy for every throw.
/// </summary>
public sealed class ThrowablePool
{
    private readonly SceneObject _template;
    private readonly Stack<Throwable> _free = new();

    public ThrowablePool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    public SceneObject Template => _template;

    /// <summary>Items waiting for a throw.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A shown item of the template at <paramref name="position"/>: one handed back earlier, or a new copy.</summary>
    public T? Take<T>(EngineLoop engine, Vector3 position)
        where T : Throwable
    {
        ArgumentNullException.ThrowIfNull(engine);
        while (_free.TryPop(out var item))
        {
            if (item.IsDestroyed || item is not T typed)
            {
                continue;
            }

            item.Transform.Position = position;
            item.Transform.Rotation = Quaternion.Identity;
            item.SceneObject.SetActive(true);
            return typed;
        }

        var copy = engine.Instantiate(_template, position, Quaternion.Identity).GetComponent<T>();
        if (copy is not null)
        {
            copy.Pool = this;
        }

        return copy;
    }

    /// <summary>Hides a finished item and keeps it for the next throw.</summary>
    internal void Give(Throwable item)
    {
        item.SceneObject.SetActive(false);
        _free.Push(item);
    }
}
