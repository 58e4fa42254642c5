using System.Numerics;
using OrbitArena.Engine.Mathematics;

namespace OrbitArena.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived and cached;
/// the cache is dropped for the whole subtree whenever a local value or the parent changes.
/// </summary>
public sealed class Transform
{
    private static int _poseChanges;
    private static int _parentChanges;
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // The lossy scale as last worked out; marking the transform dirty drops it (see MarkDirty).
    private Vector3 _lossyScale;
    private bool _lossyKnown;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Counts world poses going stale, in every scene: a cache built from world poses still holds while this stays
    /// the same (reading a pose makes it current, so only a pose that was read can go stale).
    /// </summary>
    internal static int PoseChanges => Volatile.Read(ref _poseChanges);

    /// <summary>Counts parent changes, in every scene: what was found by walking up a hierarchy holds while this stays the same.</summary>
    internal static int ParentChanges => Volatile.Read(ref _parentChanges);

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for <paramref name="more"/> children than it has now, so that objects moved under it later (a
    /// fallen member left in the level, say) do not grow its list then. Call it while the level is set up. Room asked
    /// for adds up: two herds under one parent each reserve their own.
    /// </summary>
    public void ReserveChildren(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        if (more > 0)
        {
            _children.Capacity = Math.Max(_children.Count, _children.Capacity) + more;
        }
    }

    internal int ChildRoom => _children.Capacity;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Sets the local position, rotation and scale at once, as the three setters would one after the other.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>Local to world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Scale of the object in the world, assuming no skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Kept while the transform stays clean: any change of a scale or a parent above makes it dirty. Made clean
            // first, so that the walk up every ancestor is done once per change, not at every read.
            Refresh();
            if (_lossyKnown)
            {
                return _lossyScale;
            }

            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p._localScale;
            }

            _lossyScale = s;
            _lossyKnown = true;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="offset"/>: in world axes, or in this object's own axes (rotation, not scale).</summary>
    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        Position += space == Space.World ? offset : Vector3.Transform(offset, Rotation);
    }

    /// <summary>Turns about an axis through a world point, moving and rotating this object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        var pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles in this object's own axes or in world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Turns so that +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(dir, up);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the top with null). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        if (oldParent is not null)
        {
            ReferenceLists.Remove(oldParent._children, this);
        }

        Parent = parent;
        parent?._children.Add(this);
        SceneObject.LookupVersion++;
        Interlocked.Increment(ref _parentChanges);
        SceneObject.Engine.Components.StructureChanged();

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(worldScale.X / ps.X, worldScale.Y / ps.Y, worldScale.Z / ps.Z);
            }
        }

        MarkDirty();
        SceneObject.OnParentChanged(oldParent, parent);
    }

    /// <summary>
    /// Puts a new object, made in <paramref name="parent"/>'s scene and never placed anywhere, under its parent: what
    /// <see cref="SetParent"/> with its local values kept does, without working out a world pose nobody asked for.
    /// </summary>
    /// <remarks>
    /// A level may make thousands of objects at start. The counters move as they would there:
    /// reading the pose would have made the new transform clean, so marking it dirty counts one pose change.
    /// </remarks>
    internal void AttachNew(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        SceneObject.LookupVersion++;
        Interlocked.Increment(ref _parentChanges);
        SceneObject.Engine.Components.StructureChanged();
        _dirty = false;
        MarkDirty();
        SceneObject.OnPlacedUnderParent();
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var deeper = c.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>A recycled copy's pose: the local values of <paramref name="source"/>, world values to be worked out again.</summary>
    internal void ResetFrom(Transform source)
    {
        MarkDirty();
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _lossyKnown = false;
        _world = Matrix4x4.Identity;
        _worldRotation = Quaternion.Identity;
    }

    internal void DetachAll()
    {
        SceneObject.Engine.Components.StructureChanged();
        if (Parent is not null)
        {
            ReferenceLists.Remove(Parent._children, this);
        }

        Parent = null;
        _lossyKnown = false;
        Interlocked.Increment(ref _parentChanges);
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty already: a transform is made clean only after its parent (see
        // Refresh), and one attached to a parent is marked with its subtree. So the walk stops here.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        _lossyKnown = false;
        Interlocked.Increment(ref _poseChanges);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
