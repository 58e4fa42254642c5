using System.Numerics;
using OrbitArena.Engine.Diagnostics;
using OrbitArena.Engine.Hosting;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// The contact pass, run every physics step after FixedUpdate. A uniform grid finds the colliders that are near each
/// other, exact shape tests decide the overlaps; then trigger entries and lasting solid contacts are delivered to
/// the components of both colliders' objects, and solid bodies are pushed out of walls. Nothing else moves.
/// The steady state allocates nothing: every set, list and array is kept from step to step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>A collider spanning more grid cells than this is tested against all others instead.</summary>
    private const int MaxCellsPerCollider = 64;

    /// <summary>Pushed bodies end this far clear of the wall, so a body at rest against it does not touch it.</summary>
    private const float PushSkin = 1e-4f;

    /// <summary>How many steps an automatic cell size is kept before the median is taken again.</summary>
    private const int AutoCellSteps = 16;

    private const int CellBits = 21;
    private const int CellLimit = (1 << (CellBits - 1)) - 1;

    private const byte FlagTrigger = 1;
    private const byte FlagSolidBody = 2;
    private const byte FlagWall = 4;
    private const byte FlagLarge = 8;

    private readonly List<Collider> _tracked = [];
    private readonly List<int> _large = [];
    private readonly List<Contact> _contacts = [];
    private readonly List<Contact> _pushes = [];
    private HashSet<long> _previous = [];
    private HashSet<long> _current = [];

    // One row per live collider of the current step.
    private Collider[] _cols = new Collider[64];
    private Row[] _rows = new Row[64];
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private float[] _scratch = new float[64];
    private int _count;

    // The grid: cells with their coordinates and a slice of the sorted entries.
    private int[] _cellX = new int[64];
    private int[] _cellY = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _cellStart = new int[64];
    private int[] _cellCount = new int[64];
    private int _cellTotal;
    private int[] _entryCell = new int[256];
    private int[] _entryCol = new int[256];
    private int[] _sorted = new int[256];
    private Vector3[] _sortedMin = new Vector3[256];
    private Vector3[] _sortedMax = new Vector3[256];
    private int _entryTotal;

    // Cells by key: an open-addressed table, emptied each step by moving on the stamp.
    private long[] _slotKey = new long[1024];
    private int[] _slotCell = new int[1024];
    private int[] _slotStamp = new int[1024];
    private int _slotBits = 10;
    private int _stamp;
    private Vector3 _invCell;
    private Vector3 _origin;
    private int _limitX;
    private int _limitY;
    private int _limitZ;
    private bool _dense;
    private float _autoCell;
    private int _autoCellCount;
    private int _autoCellAge;
    private Vector3 _sceneMin;
    private Vector3 _sceneMax;
    private bool _stepping;

    /// <summary>The named layers and which of them meet.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Edge of a grid cell in world units; 0 (the default) picks twice the median collider size each step.</summary>
    public float CellSize { get; set; }

    /// <summary>Whether solid bodies are pushed out of walls after the contact pass.</summary>
    public bool PushBodiesOutOfWalls { get; set; } = true;

    /// <summary>Colliders the world tracks (live or not).</summary>
    public int ColliderCount => _tracked.Count;

    /// <summary>Overlapping pairs found at the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Pairs that reached the exact shape test at the last step (how much the broad phase let through).</summary>
    public int CandidatePairCount { get; private set; }

    /// <summary>The cell edge used at the last step.</summary>
    public float LastCellSize { get; private set; }

    /// <summary>Whether the last step's grid was a plain array (else a hash table of cells).</summary>
    internal bool LastGridWasDense => _dense;

    /// <summary>The loop's physics world.</summary>
    public static PhysicsWorld AttachTo(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Installed<PhysicsWorld>();
    }

    /// <summary>The overlapping pairs of the last step, added to <paramref name="results"/>.</summary>
    public void GetContacts(List<ContactPair> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _contacts)
        {
            results.Add(new ContactPair(_cols[c.A], _cols[c.B], c.Trigger));
        }
    }

    /// <summary>
    /// The live colliders on the layers of <paramref name="layerMask"/> that overlap the ball, in
    /// <paramref name="results"/> (cleared first). Reads the current poses, so it may be called at any time.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var probe = WorldShape.Sphere(center, MathF.Max(0f, radius));
        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (!Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (ShapeQueries.Overlap(in probe, in shape))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>
    /// The first live collider on the layers of <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit. Reads the current poses.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var dir = direction / len;
        float best = maxDistance;
        Collider? found = null;
        var normal = Vector3.Zero;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (!Accepts(c, layerMask, includeTriggers))
            {
                continue;
            }

            c.GetWorldShape(out var shape);
            if (ShapeQueries.Raycast(in shape, origin, dir, best, out float d, out var n) && (found is null || d < best))
            {
                best = d;
                found = c;
                normal = n;
            }
        }

        if (found is null)
        {
            return false;
        }

        hit = new RaycastHit(found, origin + dir * best, normal, best);
        return true;
    }

    /// <summary>Runs one contact pass now; the loop calls it every physics step.</summary>
    public void Simulate()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("A physics step cannot run inside a contact callback.");
        }

        _stepping = true;
        try
        {
            Collect();
            FindContacts();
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

            Deliver();
            PushOutOfWalls();
        }
        finally
        {
            _stepping = false;
        }
    }

    protected internal override void FixedStep() => Simulate();

    protected internal override void ComponentAwake(Component component)
    {
        if (component is Collider c && c.WorldIndex < 0)
        {
            c.WorldIndex = _tracked.Count;
            _tracked.Add(c);
        }
    }

    protected internal override void ComponentDestroyed(Component component)
    {
        if (component is Collider c && c.WorldIndex >= 0 && c.WorldIndex < _tracked.Count && _tracked[c.WorldIndex] == c)
        {
            int last = _tracked.Count - 1;
            var moved = _tracked[last];
            _tracked[c.WorldIndex] = moved;
            moved.WorldIndex = c.WorldIndex;
            _tracked.RemoveAt(last);
            c.WorldIndex = -1;
        }
    }

    protected internal override void Shutdown()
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

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsActiveAndEnabled && (includeTriggers || !c.IsTrigger) && PhysicsLayers.InMask(c.SceneObject.Layer, layerMask);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Grows with headroom, so that counts going up and down a little never grow it again.</summary>
    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed + (needed >> 1), array.Length * 2));
        }
    }

    /// <summary>The k-th smallest of the first n values (reorders them).</summary>
    private static float Select(float[] values, int n, int k)
    {
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            float pivot = values[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (values[i] < pivot)
                {
                    i++;
                }

                while (values[j] > pivot)
                {
                    j--;
                }

                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }

            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                break;
            }
        }

        return values[k];
    }

    private static int CellCoord(float v, float origin, float invCell, int limit)
    {
        float c = MathF.Floor((v - origin) * invCell);
        return c < 0f ? 0 : c > limit ? limit : (int)c;
    }

    private void Collect()
    {
        int n = _tracked.Count;
        Grow(ref _cols, n);
        Grow(ref _rows, n);
        Grow(ref _min, n);
        Grow(ref _max, n);
        int previousCount = _count;
        _count = 0;
        _sceneMin = new Vector3(float.PositiveInfinity);
        _sceneMax = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var c = _tracked[i];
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

            int layer = c.SceneObject.Layer;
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
            row.Group = (object?)c.FindBodyCached() ?? c.SceneObject;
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

    private void PickCellSize()
    {
        float size = CellSize;
        if (size > 0f)
        {
            _autoCellAge = 0;
        }
        else if (_autoCellAge > 0 && _autoCellAge < AutoCellSteps && Math.Abs(_count - _autoCellCount) * 8 <= _autoCellCount)
        {
            // Sizes change slowly: the median of a few steps ago is good enough, and the cell only sets the speed.
            size = _autoCell;
            _autoCellAge++;
        }
        else
        {
            Grow(ref _scratch, _count);
            for (int i = 0; i < _count; i++)
            {
                var e = _max[i] - _min[i];
                _scratch[i] = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            }

            size = 2f * Select(_scratch, _count, _count / 2);
            if (!(size > 1e-3f) || !float.IsFinite(size))
            {
                size = 1f;
            }

            _autoCell = size;
            _autoCellCount = _count;
            _autoCellAge = 1;
        }

        LastCellSize = size;

        // An axis the whole scene spans in a cell or two gets a single row of cells: a level on a plane is a flat grid.
        var extent = _sceneMax - _sceneMin;
        float inv = 1f / size;
        _invCell = new Vector3(extent.X > 2f * size ? inv : 0f, extent.Y > 2f * size ? inv : 0f, extent.Z > 2f * size ? inv : 0f);
        _origin = _sceneMin;
        _limitX = Limit(extent.X * _invCell.X);
        _limitY = Limit(extent.Y * _invCell.Y);
        _limitZ = Limit(extent.Z * _invCell.Z);

        // A scene that fills its bounds gets a plain array of cells; a sparse one (far-flung colliders) a hash table.
        long cells = (long)(_limitX + 1) * (_limitY + 1) * (_limitZ + 1);
        _dense = cells <= Math.Max(1024, 4L * _count);
    }

    private static int Limit(float cells) => cells >= CellLimit ? CellLimit : (int)MathF.Floor(cells);

    private void FindContacts()
    {
        _contacts.Clear();
        _pushes.Clear();
        _large.Clear();
        CandidatePairCount = 0;
        if (_count < 2)
        {
            return;
        }

        PickCellSize();
        BuildGrid();
        var inv = _invCell;
        var o = _origin;
        int lx = _limitX, ly = _limitY, lz = _limitZ;

        for (int cell = 0; cell < _cellTotal; cell++)
        {
            int start = _cellStart[cell];
            int end = start + _cellCount[cell];
            int cx = _cellX[cell], cy = _cellY[cell], cz = _cellZ[cell];
            for (int p = start; p < end; p++)
            {
                var minI = _sortedMin[p];
                var maxI = _sortedMax[p];
                for (int q = p + 1; q < end; q++)
                {
                    var minJ = _sortedMin[q];
                    var maxJ = _sortedMax[q];
                    if (minI.X > maxJ.X || minJ.X > maxI.X || minI.Z > maxJ.Z || minJ.Z > maxI.Z || minI.Y > maxJ.Y || minJ.Y > maxI.Y)
                    {
                        continue;
                    }

                    // Pairs sharing several cells are taken only in the cell where their common box begins.
                    var lo = Vector3.Max(minI, minJ);
                    if (CellCoord(lo.X, o.X, inv.X, lx) != cx || CellCoord(lo.Z, o.Z, inv.Z, lz) != cz || CellCoord(lo.Y, o.Y, inv.Y, ly) != cy)
                    {
                        continue;
                    }

                    Consider(_sorted[p], _sorted[q]);
                }
            }
        }

        foreach (int big in _large)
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

    private void BuildGrid()
    {
        _cellTotal = 0;
        _entryTotal = 0;
        int entries = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = RangeOf(i);
            long span = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
            if (span > MaxCellsPerCollider)
            {
                _rows[i].Flags |= FlagLarge;
                _large.Add(i);
                continue;
            }

            entries += (int)span;
        }

        Grow(ref _entryCell, entries);
        Grow(ref _entryCol, entries);
        Grow(ref _sorted, entries);
        Grow(ref _sortedMin, entries);
        Grow(ref _sortedMax, entries);
        Grow(ref _cellX, entries);
        Grow(ref _cellY, entries);
        Grow(ref _cellZ, entries);
        Grow(ref _cellStart, entries);
        Grow(ref _cellCount, entries);
        PrepareTable(_dense ? (_limitX + 1) * (_limitY + 1) * (_limitZ + 1) : entries * 2);

        for (int i = 0; i < _count; i++)
        {
            // The span again rather than the row's flag: the rows are large, the boxes are at hand.
            var r = RangeOf(i);
            if ((long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1) > MaxCellsPerCollider)
            {
                continue;
            }

            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int y = r.Y0; y <= r.Y1; y++)
                {
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        int cell = CellFor(x, y, z);
                        _cellCount[cell]++;
                        _entryCell[_entryTotal] = cell;
                        _entryCol[_entryTotal] = i;
                        _entryTotal++;
                    }
                }
            }
        }

        // Lay the entries out cell by cell, keeping collider order inside each cell, with their boxes beside them.
        int offset = 0;
        for (int c = 0; c < _cellTotal; c++)
        {
            _cellStart[c] = offset;
            offset += _cellCount[c];
            _cellCount[c] = 0;
        }

        for (int e = 0; e < _entryTotal; e++)
        {
            int c = _entryCell[e];
            int i = _entryCol[e];
            int at = _cellStart[c] + _cellCount[c]++;
            _sorted[at] = i;
            _sortedMin[at] = _min[i];
            _sortedMax[at] = _max[i];
        }
    }

    private CellRange RangeOf(int i)
    {
        var inv = _invCell;
        var o = _origin;
        var min = _min[i];
        var max = _max[i];
        return new CellRange(
            CellCoord(min.X, o.X, inv.X, _limitX), CellCoord(max.X, o.X, inv.X, _limitX),
            CellCoord(min.Y, o.Y, inv.Y, _limitY), CellCoord(max.Y, o.Y, inv.Y, _limitY),
            CellCoord(min.Z, o.Z, inv.Z, _limitZ), CellCoord(max.Z, o.Z, inv.Z, _limitZ));
    }

    /// <summary>Empties the cell table, making it at least <paramref name="slots"/> large.</summary>
    private void PrepareTable(int slots)
    {
        int bits = _slotBits;
        while ((1 << bits) < slots + (slots >> 2))
        {
            bits++;
        }

        if (bits != _slotBits || _stamp == int.MaxValue)
        {
            _slotBits = bits;
            _slotKey = new long[1 << bits];
            _slotCell = new int[1 << bits];
            _slotStamp = new int[1 << bits];
            _stamp = 0;
        }

        _stamp++;
    }

    private int CellFor(int x, int y, int z)
    {
        if (_dense)
        {
            int index = (x * (_limitY + 1) + y) * (_limitZ + 1) + z;
            if (_slotStamp[index] == _stamp)
            {
                return _slotCell[index];
            }

            _slotStamp[index] = _stamp;
            return _slotCell[index] = NewCell(x, y, z);
        }

        long key = ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
        int mask = (1 << _slotBits) - 1;
        int slot = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> (64 - _slotBits));
        while (true)
        {
            if (_slotStamp[slot] != _stamp)
            {
                _slotStamp[slot] = _stamp;
                _slotKey[slot] = key;
                return _slotCell[slot] = NewCell(x, y, z);
            }

            if (_slotKey[slot] == key)
            {
                return _slotCell[slot];
            }

            slot = (slot + 1) & mask;
        }
    }

    private int NewCell(int x, int y, int z)
    {
        int c = _cellTotal++;
        _cellX[c] = x;
        _cellY[c] = y;
        _cellZ[c] = z;
        _cellCount[c] = 0;
        return c;
    }

    private void Consider(int i, int j)
    {
        ref var a = ref _rows[i];
        ref var b = ref _rows[j];
        if (ReferenceEquals(a.Group, b.Group))
        {
            return;
        }

        if (!Layers.Meet(a.Layer, b.Layer))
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

    /// <summary>Still the same live stay as when the step began: not switched off, hidden or destroyed since.</summary>
    private static bool StillLive(Collider c, int id) => c.IsActiveAndEnabled && c.ContactId == id;

    private void Deliver()
    {
        // Callbacks may hide, switch off or destroy anything; every delivery checks that both sides are still live.
        for (int e = 0; e < _contacts.Count; e++)
        {
            var contact = _contacts[e];
            if (!contact.Raise)
            {
                continue;
            }

            var a = _cols[contact.A];
            var b = _cols[contact.B];
            DeliverTo(a, contact.IdA, b, contact.IdB, contact.Trigger);
            DeliverTo(b, contact.IdB, a, contact.IdA, contact.Trigger);
        }
    }

    private void DeliverTo(Collider self, int selfId, Collider other, int otherId, bool trigger)
    {
        var comps = self.SceneObject.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (!StillLive(self, selfId) || !StillLive(other, otherId))
            {
                return;
            }

            var comp = comps[i];
            if (comp.IsDestroyed || !comp.IsAwake)
            {
                continue;
            }

            try
            {
                if (trigger)
                {
                    comp.OnTriggerEnter(other);
                }
                else
                {
                    comp.OnCollisionStay(other);
                }
            }
            catch (Exception ex) when (ex is not EngineHookException)
            {
                Engine.ReportException(comp, trigger ? nameof(Component.OnTriggerEnter) : nameof(Component.OnCollisionStay), ex);
            }
        }
    }

    private void PushOutOfWalls()
    {
        if (!PushBodiesOutOfWalls)
        {
            return;
        }

        for (int p = 0; p < _pushes.Count; p++)
        {
            var push = _pushes[p];
            var body = _cols[push.A];
            var wall = _cols[push.B];
            if (!StillLive(body, push.IdA) || !StillLive(wall, push.IdB))
            {
                continue;
            }

            // Poses may have changed in the callbacks, and an earlier push may have moved this body already.
            body.GetWorldShape(out var a);
            wall.GetWorldShape(out var b);
            if (!ShapeQueries.Penetration(in a, in b, out var dir, out float depth) || !(depth > 0f) || !IsFinite(dir))
            {
                continue;
            }

            var target = _rows[push.A].Group is Body owner ? owner.Transform : body.Transform;
            target.Position += dir * (depth + PushSkin);
        }
    }

    private readonly record struct Contact(int A, int B, int IdA, int IdB, bool Trigger, bool Raise);

    /// <summary>What the step needs of one live collider, side by side.</summary>
    private struct Row
    {
        /// <summary>The collider's body, or its own object when it has none: colliders of one group never meet.</summary>
        public object? Group;
        public int Layer;
        public int Id;
        public byte Flags;
        public WorldShape Shape;
    }

    private readonly record struct CellRange(int X0, int X1, int Y0, int Y1, int Z0, int Z1);
}
