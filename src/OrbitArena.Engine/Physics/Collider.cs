using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts. <see cref="Component.Enabled"/> switches it on and off; its layer is the
/// layer of its object. Contacts are delivered to every component of the collider's own object (switched-off
/// components too, so that a contact can switch one on). Colliders of one body, or of one object, never meet.
/// </summary>
public abstract class Collider : Component
{
    private static int _lastContactId;
    private static int _shapeChanges;
    private Vector3 _center;

    // The body found last time, and the chain of ancestors it was found through; room for a deep hierarchy from the
    // start (a copy gets an array of its own), so that a first look-up in play grows nothing.
    private const int ChainRoom = 16;
    private Body? _body;
    private int _bodyVersion = -1;
    private int _parentVersion = -1;
    private Transform[] _chain = new Transform[ChainRoom];
    private int _chainLength;

    private protected Collider()
    {
        ContactId = NextContactId();
    }

    /// <summary>A trigger reports entries; a solid collider reports a lasting contact every physics step.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            }

            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The layer of this collider's object (see <see cref="PhysicsLayers"/>).</summary>
    public int Layer
    {
        get => SceneObject.Layer;
        set => SceneObject.Layer = value;
    }

    /// <summary>The nearest <see cref="Body"/> on this object or above it; colliders of one body never meet.</summary>
    public Body? AttachedBody => FindBody(SceneObject);

    /// <summary>
    /// Identifies this collider's current stay in the physics world. It changes whenever the collider goes live, so
    /// contacts remembered from before it was switched off, hidden or destroyed never carry over.
    /// </summary>
    internal int ContactId { get; private set; }

    /// <summary>Counts changes of any collider's size or centre: a cache of world shapes still holds while this stays the same.</summary>
    internal static int ShapeChanges => Volatile.Read(ref _shapeChanges);

    /// <summary>Index in the physics world's list of tracked colliders; -1 when not tracked.</summary>
    internal int WorldIndex { get; set; } = -1;

    /// <summary>Set once the collider reported a layer outside the matrix.</summary>
    internal bool WarnedBadLayer { get; set; }

    /// <summary>True when the shapes of the two colliders overlap now (touching counts); layers and bodies play no part.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        GetWorldShape(out var a);
        other.GetWorldShape(out var b);
        return ShapeQueries.Overlap(in a, in b);
    }

    /// <summary>
    /// The shortest move of this collider that separates it from <paramref name="other"/>: false when they do not
    /// overlap; otherwise the unit <paramref name="direction"/> and the <paramref name="distance"/> to move along it.
    /// </summary>
    public bool ComputePenetration(Collider other, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(other);
        GetWorldShape(out var a);
        other.GetWorldShape(out var b);
        return ShapeQueries.Penetration(in a, in b, out direction, out distance);
    }

    /// <summary>The shape in world space, from the object's current world matrix.</summary>
    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>The attached body, found again only when a body appeared or went or an ancestor changed.</summary>
    internal Body? FindBodyCached()
    {
        if (_bodyVersion == Body.Version && (_body is null || !_body.IsDestroyed))
        {
            // No parent changed anywhere since the last look: the ancestors are the ones the body was found through.
            int parents = Transform.ParentChanges;
            if (_parentVersion == parents)
            {
                return _body;
            }

            var t = Transform.Parent;
            int k = 0;
            while (t is not null && k < _chainLength && ReferenceEquals(t, _chain[k]))
            {
                t = t.Parent;
                k++;
            }

            if (t is null && k == _chainLength)
            {
                _parentVersion = parents;
                return _body;
            }
        }

        _parentVersion = Transform.ParentChanges;
        _bodyVersion = Body.Version;
        _body = FindBody(SceneObject);
        _chainLength = 0;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (_chainLength == _chain.Length)
            {
                Array.Resize(ref _chain, Math.Max(4, _chain.Length * 2));
            }

            _chain[_chainLength++] = t;
        }

        return _body;
    }

    internal static Body? FindBody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Body body && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }

        return null;
    }

    protected override void OnEnable()
    {
        // A fresh identity each time the collider goes live: it enters its contacts anew.
        ContactId = NextContactId();
    }

    protected override void OnDisable()
    {
        ContactId = NextContactId();
    }

    protected override void OnCopied(Component original)
    {
        ContactId = NextContactId();
        WorldIndex = -1;
        WarnedBadLayer = false;
        _body = null;
        _bodyVersion = -1;
        _parentVersion = -1;
        Array.Clear(_chain);
        _chainLength = 0;
    }

    private protected static void ShapeChanged() => Interlocked.Increment(ref _shapeChanges);

    private protected static float CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, "A collider's size must be finite and not negative.");
        }

        return value;
    }

    private static int NextContactId()
    {
        int id = Interlocked.Increment(ref _lastContactId);
        if (id <= 0)
        {
            // After two billion identities start over; pairs are only remembered for one step.
            Interlocked.CompareExchange(ref _lastContactId, 1, id);
            id = Interlocked.Increment(ref _lastContactId);
        }

        return id;
    }
}
