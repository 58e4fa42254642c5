using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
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

    // Copiers of every field a component type declares below Component, made once per type: a recycled copy takes
    // its template's values without boxing.
    private static readonly Dictionary<Type, Action<object, object>> FieldCopiers = [];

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
        return Build(original, null, position, rotation, parent);
    }

    /// <summary>
    /// True when <paramref name="used"/> can stand in for a new copy of <paramref name="original"/>: a root of the
    /// scenes that was destroyed and is out of every list (the frame it was destroyed in is over), with the same tree
    /// as the original (children, and components by type, in order).
    /// </summary>
    public bool CanRecycle(SceneObject used, SceneObject original) =>
        used is { IsDestroyed: true, Transform.Parent: null }
        && (!used.IsTemplate || used.IsSpare)
        && !ReferenceEquals(used, original)
        && used.Engine == _loop
        && _loop.Components.CompactionCount > used.DestroyedAtCompaction
        && SameTree(used, original);

    /// <summary>
    /// Makes <paramref name="used"/> a new copy of <paramref name="original"/>, as <see cref="Instantiate"/> would make
    /// one: its objects and components join every list where a fresh copy's would (the end of each, in the same
    /// order), take the original's fields, pose, names and flags, and wake as a fresh copy does.
    /// </summary>
    public SceneObject Recycle(SceneObject used, SceneObject original, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(used);
        ArgumentNullException.ThrowIfNull(original);
        if (!CanRecycle(used, original))
        {
            throw new InvalidOperationException($"'{used.Name}' is not a destroyed copy of '{original.Name}' out of the scene.");
        }

        return Build(original, used, position, rotation, null);
    }

    // As EngineLoop.Build does: the copy's components wake once the whole tree is in.
    private SceneObject Build(SceneObject original, SceneObject? used, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var registry = _loop.Components;
        registry.EnterBuild();
        SceneObject copy;
        try
        {
            copy = Copy(original, used, position, rotation, parent);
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

    /// <summary>
    /// A copy of <paramref name="original"/> built as <see cref="Instantiate"/> builds one (objects, components, and the
    /// lists, arrays and handlers made for them) that never joins a scene or list and never wakes: it waits, destroyed,
    /// for <see cref="Recycle"/> to make it a copy in play. Nothing runs and no system sees it until then.
    /// </summary>
    public SceneObject MakeSpare(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        bool reuse = BeginCopy(out var map, out var clones);
        try
        {
            var spare = CloneTree(original, null, map, clones, spare: true);
            for (int i = 0; i < clones.Count; i++)
            {
                RemapFields(clones[i].Copy, map);
            }

            for (int i = 0; i < clones.Count; i++)
            {
                KnowHandlerMethods(clones[i].Copy);
            }

            spare.MarkSpare(_loop.Components.CompactionCount, root: true);
            _loop.Scenes.Active.KeepRoomForSpare();
            var systems = _loop.Systems;
            for (int i = 0; i < clones.Count; i++)
            {
                _loop.Components.OnSpareMade(clones[i].Copy);
                for (int s = 0; s < systems.Count; s++)
                {
                    systems[s].InvokeComponentSpared(clones[i].Copy);
                }
            }

            // The name it takes when it comes into play, made now.
            _ = CloneName(original.Name);
            return spare;
        }
        finally
        {
            EndCopy(reuse);
        }
    }

    /// <summary>The field copiers and field lists of every component type in <paramref name="original"/>'s tree.</summary>
    public static void Prepare(SceneObject original)
    {
        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            _ = FieldCopier(components[i].GetType());
            _ = FieldsOf(components[i].GetType());
            KnowHandlerMethods(components[i]);
        }

        var children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Prepare(children[i].SceneObject);
        }
    }

    // The methods of the component's handlers, which a recycle compares, looked up ahead.
    private static void KnowHandlerMethods(Component c)
    {
        var fields = FieldsOf(c.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].GetValue(c) is Delegate { HasSingleTarget: true } handler)
            {
                _ = MethodOf(handler);
            }
        }
    }

        private static bool SameTree(SceneObject used, SceneObject original)
    {
        if (!used.IsDestroyed)
        {
            return false;
        }

        var have = used.Components;
        var want = original.Components;
        int k = 0;
        for (int i = 0; i < want.Count; i++)
        {
            if (want[i].IsDestroyed)
            {
                continue;
            }

            if (k >= have.Count || have[k].GetType() != want[i].GetType() || !have[k].IsDestroyed)
            {
                return false;
            }

            k++;
        }

        if (k != have.Count)
        {
            return false;
        }

        var children = used.Transform.Children;
        var originals = original.Transform.Children;
        if (children.Count != originals.Count)
        {
            return false;
        }

        for (int i = 0; i < children.Count; i++)
        {
            if (!SameTree(children[i].SceneObject, originals[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    // The steps of CloneTree, in its order, on the objects and components already there.
    private SceneObject ReviveTree(
        SceneObject used, SceneObject original, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        _loop.ObjectCount++;
        if (parent is null)
        {
            used.ResetForReuse(_loop.Scenes.Active);
            used.SetActiveSilently(original.ActiveSelf, original.ActiveSelf);
            _loop.Scenes.AddRoot(used);
        }
        else
        {
            used.ResetForReuse(parent.SceneObject.Scene!);
            used.SetActiveSilently(original.ActiveSelf, original.ActiveSelf && parent.SceneObject.ActiveInHierarchy);
        }

        _loop.Components.StructureChanged();
        used.Name = original.Name;
        used.Tag = original.Tag;
        used.Layer = original.Layer;
        used.Transform.ResetFrom(original.Transform);

        map[original] = used;
        map[original.Transform] = used.Transform;
        var components = original.Components;
        var have = used.Components;
        int k = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var reused = have[k++];
            reused.ResetForReuse(c);
            FieldCopier(c.GetType())(c, reused);
            map[c] = reused;
            clones.Add((c, reused));
            _loop.Components.OnComponentAdded(reused);
        }

        var children = original.Transform.Children;
        var usedChildren = used.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ReviveTree(usedChildren[i].SceneObject, children[i].SceneObject, used.Transform, map, clones);
        }

        return used;
    }

    // The kept remapping tables serve the outermost copy; a copy made while another is being made (from a hook)
    // gets tables of its own. True when the kept ones were taken, to be given back by EndCopy.
    private bool BeginCopy(out Dictionary<object, object> map, out List<(Component Original, Component Copy)> clones)
    {
        bool reuse = !_copying;
        map = reuse ? _map : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        clones = reuse ? _clones : [];
        _copying = true;
        return reuse;
    }

    private void EndCopy(bool reuse)
    {
        if (reuse)
        {
            _map.Clear();
            _clones.Clear();
            _copying = false;
        }
    }

    /// <summary>A fresh copy of <paramref name="original"/>, or <paramref name="used"/> made one.</summary>
    private SceneObject Copy(SceneObject original, SceneObject? used, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        bool reuse = BeginCopy(out var map, out var clones);
        try
        {
            var copy = used is null ? CloneTree(original, parent, map, clones) : ReviveTree(used, original, null, map, clones);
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
                if (used is null)
                {
                    RemapFields(clones[i].Copy, map);
                }
                else
                {
                    RemapFieldsInto(clones[i].Copy, map);
                }
            }

            for (int i = 0; i < clones.Count; i++)
            {
                clones[i].Copy.InvokeOnCopied(clones[i].Original);
            }

            return copy;
        }
        finally
        {
            EndCopy(reuse);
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
        var fields = FieldsOf(clone.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.GetValue(clone);
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(value, mapped))
            {
                f.SetValue(clone, mapped);
                if (value is not null && !map.ContainsKey(value) && mapped is IList or IDictionary or Delegate)
                {
                    // Made for this copy alone: a recycled copy fills it again (or keeps the handler) instead of making another.
                    Remember(clone, fields.Length, i, value, mapped);
                }
            }
        }
    }

    /// <summary>
    /// The fields of a recycled component after its template's values were copied in: as <see cref="RemapFields"/>
    /// gives a fresh copy, but into the lists, arrays and dictionaries made for it before and into the handlers it
    /// had, where they fit.
    /// </summary>
    private static void RemapFieldsInto(Component reused, Dictionary<object, object> map)
    {
        var fields = FieldsOf(reused.GetType());
        var own = reused.CopiedValues;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.GetValue(reused);
            var mapped = MapValueInto(value, own?[2 * i], own?[(2 * i) + 1], map);
            if (!ReferenceEquals(value, mapped))
            {
                f.SetValue(reused, mapped);
                if (value is not null && !map.ContainsKey(value) && mapped is IList or IDictionary or Delegate)
                {
                    Remember(reused, fields.Length, i, value, mapped);
                }
            }
        }
    }

    // A delegate's method, looked up once per delegate (asking a delegate for it allocates every time); the table
    // holds its delegates weakly.
    private static readonly ConditionalWeakTable<Delegate, MethodInfo> DelegateMethods = [];

    private static MethodInfo MethodOf(Delegate handler) =>
        DelegateMethods.TryGetValue(handler, out var method) ? method : DelegateMethods.GetValue(handler, static d => d.Method);

    // What a copy made for field i, and from what: [2i] the value made, [2i + 1] the original's value it was made from.
    private static void Remember(Component copy, int fieldCount, int i, object source, object made)
    {
        var values = copy.CopiedValues ??= new object?[2 * fieldCount];
        values[2 * i] = made;
        values[(2 * i) + 1] = source;
    }

    private static object? MapValueInto(object? value, object? own, object? ownSource, Dictionary<object, object> map)
    {
        if (value is null || map.ContainsKey(value))
        {
            return MapValue(value, map);
        }

        if (value is Delegate handler)
        {
            // The handler it had, when it is bound to the same object and was made from this very handler or one of the
            // same operation (another template of the same make).
            return own is Delegate had && had.GetType() == handler.GetType() && handler.HasSingleTarget
                && handler.Target is { } target && map.TryGetValue(target, out var mappedTarget)
                && ReferenceEquals(had.Target, mappedTarget)
                && (ReferenceEquals(ownSource, handler) || MethodOf(had) == MethodOf(handler))
                ? had
                : MapValue(value, map);
        }

        if (own is null || own.GetType() != value.GetType() || ReferenceEquals(own, value))
        {
            return MapValue(value, map);
        }

        if (value is Array array)
        {
            var into = (Array)own;
            if (into.Length != array.Length)
            {
                return MapValue(value, map);
            }

            Array.Copy(array, into, array.Length);
            if (!value.GetType().GetElementType()!.IsValueType)
            {
                for (int i = 0; i < into.Length; i++)
                {
                    var e = into.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m))
                    {
                        into.SetValue(m, i);
                    }
                }
            }

            return into;
        }

        if (value is IList list && own is IList intoList && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            intoList.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                intoList.Add(e is Delegate d ? MapDelegate(d, map) : e is not null && map.TryGetValue(e, out var m) ? m : e);
            }

            return intoList;
        }

        if (value is IDictionary dictionary && own is IDictionary intoDictionary && SameComparer(value, own))
        {
            intoDictionary.Clear();
            foreach (DictionaryEntry e in dictionary)
            {
                object key = map.TryGetValue(e.Key, out var mk) ? mk : e.Key;
                intoDictionary[key] = e.Value is not null && map.TryGetValue(e.Value, out var mv) ? mv : e.Value;
            }

            return intoDictionary;
        }

        return MapValue(value, map);
    }

    private static bool SameComparer(object a, object b) =>
        Equals(a.GetType().GetProperty("Comparer")?.GetValue(a), b.GetType().GetProperty("Comparer")?.GetValue(b));

    private static Action<object, object> FieldCopier(Type type)
    {
        lock (FieldCopiers)
        {
            if (!FieldCopiers.TryGetValue(type, out var copier))
            {
                var method = new DynamicMethod("CopyFields", null, [typeof(object), typeof(object)], typeof(Instantiator).Module, skipVisibility: true);
                var il = method.GetILGenerator();
                for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        il.Emit(OpCodes.Ldarg_1);
                        il.Emit(OpCodes.Castclass, type);
                        il.Emit(OpCodes.Ldarg_0);
                        il.Emit(OpCodes.Castclass, type);
                        il.Emit(OpCodes.Ldfld, f);
                        il.Emit(OpCodes.Stfld, f);
                    }
                }

                il.Emit(OpCodes.Ret);
                copier = method.CreateDelegate<Action<object, object>>();
                FieldCopiers[type] = copier;
            }

            return copier;
        }
    }

    // A spare's root stays out of the scenes, as templates are, and so its objects below: nothing sees them.
    private SceneObject CloneTree(
        SceneObject original, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones, bool spare = false)
    {
        SceneObject copy;
        if (spare)
        {
            copy = new SceneObject(_loop, original.Name, null);
            copy.SetActiveSilently(original.ActiveSelf, original.ActiveSelf);
        }
        else if (parent is null)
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
