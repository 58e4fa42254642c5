using System.Collections;
using System.Numerics;
using System.Reflection;
using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Copies a template (or any object) with its whole tree. Fields of the copied components that point into the
/// original tree are pointed into the copy; lists, arrays and dictionaries are copied; handlers bound to a copied
/// component are bound to its copy.
/// </summary>
internal sealed class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    // Makers of empty lists and dictionaries shaped like a copied one, by type: made once with reflection, then plain calls.
    private static readonly Dictionary<Type, Func<int, IList>> ListMakers = [];
    private static readonly Dictionary<Type, Func<object, IDictionary>> DictionaryMakers = [];

    private readonly EngineLoop _loop;

    // What one copy needs while it is made, kept for the next; a copy made while another is being made (from a hook
    // of the copy) gets its own.
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _clones = [];
    private readonly Dictionary<string, string> _cloneNames = new(StringComparer.Ordinal);
    private bool _copying;

    public Instantiator(EngineLoop loop)
    {
        _loop = loop;
    }

    public SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);

        // As EngineLoop.Build does: the copies wake once the whole tree is in.
        var registry = _loop.Components;
        registry.EnterBuild();
        SceneObject copy;
        try
        {
            copy = Copy(original, position, rotation, parent);
        }
        finally
        {
            registry.LeaveBuild();
        }

        if (!registry.IsBuilding)
        {
            registry.FlushPendingAwake();
        }

        return copy;
    }

    private SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        bool reuse = !_copying;
        var map = reuse ? _map : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = reuse ? _clones : [];
        _copying = true;
        try
        {
            var copy = CloneTree(original, parent, map, clones);
            copy.Name = CloneName(original.Name);
            if (position.HasValue)
            {
                copy.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                copy.Transform.Rotation = rotation.Value;
            }

            for (int i = 0; i < clones.Count; i++)
            {
                RemapFields(clones[i].Copy, map);
            }

            for (int i = 0; i < clones.Count; i++)
            {
                clones[i].Copy.InvokeOnCopied(clones[i].Original);
            }

            return copy;
        }
        finally
        {
            if (reuse)
            {
                _map.Clear();
                _clones.Clear();
                _copying = false;
            }
        }
    }

    private string CloneName(string name)
    {
        if (!_cloneNames.TryGetValue(name, out string? cloneName))
        {
            if (_cloneNames.Count >= 256)
            {
                _cloneNames.Clear();
            }

            cloneName = name + "(Clone)";
            _cloneNames[name] = cloneName;
        }

        return cloneName;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields))
            {
                return fields;
            }

            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields count too: a read-only list must not be shared by the original and its copy.
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    {
                        list.Add(f);
                    }
                }
            }

            fields = [.. list];
            FieldCache[type] = fields;
            return fields;
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        if (value is Delegate handler)
        {
            return MapDelegate(handler, map);
        }

        var type = value.GetType();
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (!type.GetElementType()!.IsValueType)
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m))
                    {
                        copy.SetValue(m, i);
                    }
                }
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = ListMaker(type)(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                copy.Add(e is Delegate d ? MapDelegate(d, map) : e is not null && map.TryGetValue(e, out var m) ? m : e);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && value is IDictionary dictionary)
        {
            // Same comparer as the original; keys and values that point into the tree are pointed into the copy.
            var copy = DictionaryMaker(type)(value);
            foreach (DictionaryEntry e in dictionary)
            {
                object key = map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                copy[key] = e.Value is not null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
            }

            return copy;
        }

        return value;
    }

    private static Func<int, IList> ListMaker(Type listType) => Maker<Func<int, IList>>(ListMakers, listType, nameof(NewList));

    private static Func<object, IDictionary> DictionaryMaker(Type dictionaryType) =>
        Maker<Func<object, IDictionary>>(DictionaryMakers, dictionaryType, nameof(NewDictionaryLike));

    // The generic maker method closed over the collection's type arguments, made once per collection type.
    private static TMaker Maker<TMaker>(Dictionary<Type, TMaker> cache, Type collectionType, string makerName)
        where TMaker : Delegate
    {
        lock (cache)
        {
            if (!cache.TryGetValue(collectionType, out var maker))
            {
                maker = typeof(Instantiator).GetMethod(makerName, BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(collectionType.GetGenericArguments())
                    .CreateDelegate<TMaker>();
                cache[collectionType] = maker;
            }

            return maker;
        }
    }

    private static IList NewList<T>(int capacity) => new List<T>(capacity);

    private static IDictionary NewDictionaryLike<TKey, TValue>(object original)
        where TKey : notnull =>
        new Dictionary<TKey, TValue>(((Dictionary<TKey, TValue>)original).Comparer);

    /// <summary>A handler bound to an operation of a copied component is bound to the same operation of its copy.</summary>
    private static Delegate MapDelegate(Delegate handler, Dictionary<object, object> map)
    {
        if (handler.HasSingleTarget)
        {
            var target = handler.Target;
            return target is not null && map.TryGetValue(target, out var mappedTarget)
                ? Delegate.CreateDelegate(handler.GetType(), mappedTarget, handler.Method)
                : handler;
        }

        var parts = handler.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var target = parts[i].Target;
            if (target is not null && map.TryGetValue(target, out var mappedTarget))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mappedTarget, parts[i].Method);
                changed = true;
            }
        }

        return changed ? Delegate.Combine(parts)! : handler;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(value, mapped))
            {
                f.SetValue(clone, mapped);
            }
        }
    }

    private SceneObject CloneTree(
        SceneObject original, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        SceneObject copy;
        if (parent is null)
        {
            copy = new SceneObject(_loop, original.Name, _loop.Scenes.Active);
            _loop.ObjectCount++;
            copy.SetActiveSilently(original.ActiveSelf, original.ActiveSelf);
            _loop.Scenes.AddRoot(copy);
        }
        else
        {
            copy = parent.SceneObject.IsTemplate ? new SceneObject(_loop, original.Name, null) : new SceneObject(_loop, original.Name, parent.SceneObject.Scene);
            if (!copy.IsTemplate)
            {
                _loop.ObjectCount++;
            }

            copy.SetActiveSilently(original.ActiveSelf, original.ActiveSelf && parent.SceneObject.ActiveInHierarchy);
            copy.Transform.SetParent(parent, false);
        }

        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        // A copied root keeps its local pose under the new parent unless a world pose is given.
        copy.Transform.CopyLocalFrom(original.Transform);

        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = c.CloneShallow();
            map[c] = clone;
            clones.Add((c, clone));
            copy.AddComponent(clone);
        }

        // The children there as the loop starts, as a snapshot would give: copies made below join other lists.
        var children = original.Transform.Children;
        int childCount = children.Count;
        for (int i = 0; i < childCount; i++)
        {
            CloneTree(children[i].SceneObject, copy.Transform, map, clones);
        }

        return copy;
    }
}
