using System.Numerics;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// The pair search of a physics step and what follows from it: the live colliders are gathered, the grid finds the
/// ones near each other, exact shape tests decide the overlaps, trigger pairs are remembered from one step to the
/// next, and entries and lasting solid contacts are delivered to the components of both colliders' objects.
/// Every set, list and array is kept from step to step.
/// </summary>
internal sealed class ContactDispatcher
{
    private const byte FlagTrigger = 1;
    private const byte FlagSolidBody = 2;
    private const byte FlagWall = 4;
    private const byte FlagLarge = 8;

    private readonly PhysicsWorld _world;
    private readonly UniformGrid _grid = new();
    private readonly List<Contact> _contacts = [];
    private readonly List<Contact> _pushes = [];
    private HashSet<long> _previous = [];
    private HashSet<long> _current = [];

    // One row per live collider of the current step.
    private Collider[] _cols = new Collider[64];
    private Row[] _rows = new Row[64];
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private int _count;
    private int _hookGainsAtCollect;
    private Vector3 _sceneMin;
    private Vector3 _sceneMax;

    public ContactDispatcher(PhysicsWorld world) => _world = world;

    /// <summary>The grid of the last step.</summary>
    public UniformGrid Grid => _grid;

    /// <summary>Overlapping pairs found at the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Pairs that reached the exact shape test at the last step.</summary>
    public int CandidatePairCount { get; private set; }

    /// <summary>Solid bodies overlapping walls at the last step, body first.</summary>
    public List<Contact> Pushes => _pushes;

    /// <summary>The live collider of row <paramref name="row"/>.</summary>
    public Collider ColliderAt(int row) => _cols[row];

    /// <summary>The body of row <paramref name="row"/>, or its own object when it has none.</summary>
    public object? GroupAt(int row) => _rows[row].Group;

    /// <summary>Still the same live stay as when the step began: not switched off, hidden or destroyed since.</summary>
    public static bool StillLive(Collider c, int id) => c.IsActiveAndEnabled && c.ContactId == id;

    /// <summary>The overlapping pairs of the last step, added to <paramref name="results"/>.</summary>
    public void GetContacts(List<ContactPair> results)
    {
        foreach (var c in _contacts)
        {
            results.Add(new ContactPair(_cols[c.A], _cols[c.B], c.Trigger));
        }
    }

    /// <summary>Gathers the live colliders, finds the overlapping pairs and swaps the trigger memory.</summary>
    public void FindContacts(List<Collider> tracked, float cellSize)
    {
        Collect(tracked);
        Search(cellSize);
        (_previous, _current) = (_current, _previous);
        _current.Clear();

        // Headroom, so that the number of pairs going up and down does not regrow the sets and lists.
        int wanted = _previous.Count + (_previous.Count >> 1) + 16;
        if (_current.EnsureCapacity(0) < wanted)
        {
            _current.EnsureCapacity(wanted * 2);
        }

        _contacts.EnsureCapacity(_contacts.Count + (_contacts.Count >> 1) + 16);
        _pushes.EnsureCapacity(_pushes.Count + (_pushes.Count >> 1) + 4);
    }

    public void Deliver()
    {
        // Callbacks may hide, switch off or destroy anything; every delivery checks that both sides are still live.
        // The hooks gathered with the rows spare a look at objects that hear nothing, unless some object gained one since.
        bool rowsHold = _hookGainsAtCollect == SceneObject.ContactHookGains;
        for (int e = 0; e < _contacts.Count; e++)
        {
            var contact = _contacts[e];
            if (!contact.Raise)
            {
                continue;
            }

            byte hears = contact.Trigger ? ComponentRegistry.HearsTriggerEnter : ComponentRegistry.HearsCollisionStay;
            var a = _cols[contact.A];
            var b = _cols[contact.B];
            if (!rowsHold || (_rows[contact.A].Hears & hears) != 0)
            {
                DeliverTo(a, contact.IdA, b, contact.IdB, contact.Trigger);
            }

            rowsHold = rowsHold && _hookGainsAtCollect == SceneObject.ContactHookGains;
            if (!rowsHold || (_rows[contact.B].Hears & hears) != 0)
            {
                DeliverTo(b, contact.IdB, a, contact.IdA, contact.Trigger);
            }

            rowsHold = rowsHold && _hookGainsAtCollect == SceneObject.ContactHookGains;
        }
    }

    public void Clear()
    {
        _previous.Clear();
        _current.Clear();
        _contacts.Clear();
        _pushes.Clear();
        Array.Clear(_cols);
        Array.Clear(_rows);
        _count = 0;
    }

    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Grows with headroom, so that counts going up and down a little never grow it again.</summary>
    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed + (needed >> 1), array.Length * 2));
        }
    }

    /// <summary>Colliders the per-collider tables hold without growing.</summary>
    public int Room => _rows.Length;

    /// <summary>Pairs the contact list holds without growing.</summary>
    public int PairRoom => _contacts.Capacity;

    /// <summary>Grows the per-collider tables to hold <paramref name="colliders"/> now rather than in a later step.</summary>
    public void Reserve(int colliders)
    {
        Grow(ref _cols, colliders);
        Grow(ref _rows, colliders);
        Grow(ref _min, colliders);
        Grow(ref _max, colliders);
    }

    /// <summary>Grows the pair tables to hold <paramref name="pairs"/> touching pairs, with the headroom a step keeps.</summary>
    public void ReservePairs(int pairs)
    {
        int room = pairs + (pairs >> 1) + 16;
        _contacts.EnsureCapacity(room);
        _pushes.EnsureCapacity((pairs >> 1) + 4);
        _current.EnsureCapacity(room);
        _previous.EnsureCapacity(room);
    }

    private void Collect(List<Collider> tracked)
    {
        int n = tracked.Count;
        Reserve(n);
        int previousCount = _count;
        _count = 0;
        _hookGainsAtCollect = SceneObject.ContactHookGains;
        _sceneMin = new Vector3(float.PositiveInfinity);
        _sceneMax = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var c = tracked[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Written in place; the row counts only once the collider passed the checks.
            ref var row = ref _rows[_count];
            c.GetWorldShape(out row.Shape);
            row.Shape.GetBounds(out var min, out var max);
            if (!IsFinite(min) || !IsFinite(max))
            {
                continue;
            }

            var obj = c.SceneObject;
            int layer = obj.Layer;
            if ((uint)layer >= PhysicsLayers.MaxLayers)
            {
                if (!c.WarnedBadLayer)
                {
                    c.WarnedBadLayer = true;
                    Log.Warning($"Collider on '{c.SceneObject.Name}' has layer {layer}, outside 0 to {PhysicsLayers.MaxLayers - 1}; it meets nothing.");
                }

                continue;
            }

            int k = _count++;
            _sceneMin = Vector3.Min(_sceneMin, min);
            _sceneMax = Vector3.Max(_sceneMax, max);
            _cols[k] = c;
            _min[k] = min;
            _max[k] = max;
            row.Group = (object?)c.FindBodyCached() ?? obj;
            row.Hears = obj.ContactHooks;
            row.Layer = layer;
            row.Id = c.ContactId;
            byte flags = 0;
            if (c.IsTrigger)
            {
                flags |= FlagTrigger;
            }
            else if (layer == PhysicsLayers.Body)
            {
                flags |= FlagSolidBody;
            }
            else if (layer == PhysicsLayers.Wall)
            {
                flags |= FlagWall;
            }

            row.Flags = flags;
        }

        // Rows beyond this step's count would keep colliders and bodies alive.
        if (previousCount > _count)
        {
            Array.Clear(_cols, _count, previousCount - _count);
            Array.Clear(_rows, _count, previousCount - _count);
        }
    }

    private void Search(float cellSize)
    {
        _contacts.Clear();
        _pushes.Clear();
        CandidatePairCount = 0;
        if (_count < 2)
        {
            _grid.Large.Clear();
            return;
        }

        _grid.Build(_min, _max, _count, _sceneMin, _sceneMax, cellSize);
        var large = _grid.Large;
        foreach (int big in large)
        {
            _rows[big].Flags |= FlagLarge;
        }

        var sorted = _grid.Entries;
        var sortedMin = _grid.EntryMin;
        var sortedMax = _grid.EntryMax;
        for (int cell = 0; cell < _grid.CellTotal; cell++)
        {
            _grid.GetCell(cell, out int start, out int end, out int cx, out int cy, out int cz);
            for (int p = start; p < end; p++)
            {
                var minI = sortedMin[p];
                var maxI = sortedMax[p];
                for (int q = p + 1; q < end; q++)
                {
                    var minJ = sortedMin[q];
                    var maxJ = sortedMax[q];
                    if (minI.X > maxJ.X || minJ.X > maxI.X || minI.Z > maxJ.Z || minJ.Z > maxI.Z || minI.Y > maxJ.Y || minJ.Y > maxI.Y)
                    {
                        continue;
                    }

                    // Pairs sharing several cells are taken only in the cell where their common box begins.
                    if (!_grid.Contains(Vector3.Max(minI, minJ), cx, cy, cz))
                    {
                        continue;
                    }

                    Consider(sorted[p], sorted[q]);
                }
            }
        }

        foreach (int big in large)
        {
            var minB = _min[big];
            var maxB = _max[big];
            for (int j = 0; j < _count; j++)
            {
                if (j == big || ((_rows[j].Flags & FlagLarge) != 0 && j < big))
                {
                    continue;
                }

                var minJ = _min[j];
                var maxJ = _max[j];
                if (minB.X > maxJ.X || minJ.X > maxB.X || minB.Y > maxJ.Y || minJ.Y > maxB.Y || minB.Z > maxJ.Z || minJ.Z > maxB.Z)
                {
                    continue;
                }

                Consider(Math.Min(big, j), Math.Max(big, j));
            }
        }
    }

    private void Consider(int i, int j)
    {
        ref var a = ref _rows[i];
        ref var b = ref _rows[j];
        if (ReferenceEquals(a.Group, b.Group))
        {
            return;
        }

        if (!_world.Layers.Meet(a.Layer, b.Layer))
        {
            return;
        }

        CandidatePairCount++;
        if (!ShapeQueries.Overlap(in a.Shape, in b.Shape))
        {
            return;
        }

        // Only trigger pairs are remembered: a solid contact is reported every step anyway.
        bool trigger = ((a.Flags | b.Flags) & FlagTrigger) != 0;
        bool raise = true;
        if (trigger)
        {
            long key = PairKey(a.Id, b.Id);
            _current.Add(key);
            raise = !_previous.Contains(key);
        }

        _contacts.Add(new Contact(i, j, a.Id, b.Id, trigger, raise));
        if ((a.Flags & FlagSolidBody) != 0 && (b.Flags & FlagWall) != 0)
        {
            _pushes.Add(new Contact(i, j, a.Id, b.Id, false, true));
        }
        else if ((b.Flags & FlagSolidBody) != 0 && (a.Flags & FlagWall) != 0)
        {
            _pushes.Add(new Contact(j, i, b.Id, a.Id, false, true));
        }
    }

    private void DeliverTo(Collider self, int selfId, Collider other, int otherId, bool trigger)
    {
        // Only components that override the hook hear the contact: an object where none does is not walked at all.
        byte hears = trigger ? ComponentRegistry.HearsTriggerEnter : ComponentRegistry.HearsCollisionStay;
        var obj = self.SceneObject;
        if ((obj.ContactHooks & hears) == 0)
        {
            return;
        }

        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if ((comp.ContactHooks & hears) == 0)
            {
                continue;
            }

            if (!StillLive(self, selfId) || !StillLive(other, otherId))
            {
                return;
            }

            Deliver(comp, other, trigger);
        }
    }

    /// <summary>A trigger entry delivered by hand to the components of <paramref name="target"/>.</summary>
    public void SendTriggerEnter(SceneObject target, Collider other)
    {
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            Deliver(comps[i], other, trigger: true);
        }
    }

    private void Deliver(Component comp, Collider other, bool trigger)
    {
        if (comp.IsDestroyed || !comp.IsAwake)
        {
            return;
        }

        try
        {
            if (trigger)
            {
                comp.InvokeOnTriggerEnter(other);
            }
            else
            {
                comp.InvokeOnCollisionStay(other);
            }
        }
        catch (Exception ex) when (ex is not EngineHookException)
        {
            _world.Engine.ReportException(comp, trigger ? "OnTriggerEnter" : "OnCollisionStay", ex);
        }
    }

    /// <summary>A pair of rows of one step, with the identities the colliders had then.</summary>
    public readonly record struct Contact(int A, int B, int IdA, int IdB, bool Trigger, bool Raise);

    /// <summary>What the step needs of one live collider, side by side.</summary>
    private struct Row
    {
        /// <summary>The collider's body, or its own object when it has none: colliders of one group never meet.</summary>
        public object? Group;
        public int Layer;
        public int Id;
        public byte Flags;

        /// <summary>The contact hooks of the collider's object when the row was gathered.</summary>
        public byte Hears;
        public WorldShape Shape;
    }
}
