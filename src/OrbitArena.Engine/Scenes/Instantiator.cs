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

    private readonly EngineLoop _loop;

    public Instantiator(EngineLoop loop)
    {
        _loop = loop;
    }

    public SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        SceneObject? copy = null;
        _loop.Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var clones = new List<(Component Original, Component Copy)>();
            copy = CloneTree(original, parent, map, clones);
            copy.Name = original.Name + "(Clone)";
            if (position.HasValue)
            {
                copy.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                copy.Transform.Rotation = rotation.Value;
            }

            foreach (var (orig, clone) in clones)
            {
                RemapFields(clone, map);
            }

            foreach (var (orig, clone) in clones)
            {
                clone.InvokeOnCopied(orig);
            }
        });
        return copy!;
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
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list)
            {
                copy.Add(e is Delegate d ? MapDelegate(d, map) : e is not null && map.TryGetValue(e, out var m) ? m : e);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && value is IDictionary dictionary)
        {
            // Same comparer as the original; keys and values that point into the tree are pointed into the copy.
            var comparer = type.GetProperty(nameof(Dictionary<object, object>.Comparer))!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in dictionary)
            {
                object key = map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                copy[key] = e.Value is not null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
            }

            return copy;
        }

        return value;
    }

    /// <summary>A handler bound to an operation of a copied component is bound to the same operation of its copy.</summary>
    private static Delegate MapDelegate(Delegate handler, Dictionary<object, object> map)
    {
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
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var clone = c.CloneShallow();
            map[c] = clone;
            clones.Add((c, clone));
            copy.AddComponent(clone);
        }

        foreach (var child in original.Transform.Children.ToArray())
        {
            CloneTree(child.SceneObject, copy.Transform, map, clones);
        }

        return copy;
    }
}
