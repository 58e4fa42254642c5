/*
 * Answers searches by component type from the component registry, and searches by object name by
 * walking scene hierarchies from their roots. Message delivery starts with the name search, then
 * runs the matching handlers on that one object through the engine loop. No result is cached here,
 * so each call sees the registry and hierarchy as they stand.
 */
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Scenes;

/// <summary>Lookups over the loaded scenes and the kept set (by type, by name) and message delivery by object name.</summary>
internal sealed class SceneQueries
{
    private readonly EngineLoop _loop;
    private readonly ComponentRegistry _components;

    public SceneQueries(EngineLoop loop, ComponentRegistry components)
    {
        _loop = loop;
        _components = components;
    }

    public T? FindFirstActive<T>()
        where T : class
    {
        foreach (var c in _components.OfType(typeof(T)))
        {
            if (c.IsAwake && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return (T)(object)c;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it. Unlike FindFirstActive it does not test
    /// IsAwake, so a component that has not yet awoken can be included.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var c in _components.OfType(typeof(T)))
        {
            if (!c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                results.Add((T)(object)c);
            }
        }
    }

    /// <summary>
    /// Loaded scenes are searched in load order and the kept set last, so a loaded object hides a
    /// kept one of the same name.
    /// </summary>
    public SceneObject? FindObject(string name)
    {
        var scenes = _loop.Scenes;
        var loaded = scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            var found = FindInScene(loaded[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return FindInScene(scenes.Kept, name);
    }

    public bool Send(string objectName, string operation, string argument)
    {
        var obj = FindObject(objectName);
        if (obj is null)
        {
            Log.Warning($"Message '{operation}' to '{objectName}': no such active object.");
            return false;
        }

        bool delivered = false;
        // Iterates over a snapshot, because a handler may add or remove components on this object;
        // one destroyed by an earlier handler is still skipped by the check below.
        foreach (var c in obj.Components.ToArray())
        {
            if (!c.IsDestroyed && c.MessageHandlers is not null && c.MessageHandlers.TryGetValue(operation, out var handler))
            {
                delivered = true;
                _loop.Invoke(c, () => handler(argument), operation);
            }
        }

        if (!delivered)
        {
            Log.Warning($"Message '{operation}' to '{objectName}' had no receiver.");
        }

        return delivered;
    }

    private static SceneObject? FindInScene(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveByName(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject obj, string name)
    {
        // An inactive object hides its whole subtree, since its descendants are inactive in the
        // hierarchy too.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        // Depth first: with children A (holding X) and then X, the X under A is returned.
        foreach (var child in obj.Transform.Children)
        {
            var found = FindActiveByName(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
