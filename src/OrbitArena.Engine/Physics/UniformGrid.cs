using System.Numerics;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// A uniform grid over world-aligned boxes, rebuilt from scratch on demand. Each box is entered in every cell it
/// touches; a box spanning more than <see cref="MaxCellsPerCollider"/> cells is left out and listed in
/// <see cref="Large"/> instead, for its owner to test against everything. Cells outside the scene's bounds are folded
/// onto the edge cells, so any point maps to a cell. A scene that fills its bounds keeps its cells in a plain array,
/// a sparse one in a hash table. Rebuilding allocates nothing once the arrays have reached their working size.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>A box spanning more grid cells than this is listed in <see cref="Large"/> instead.</summary>
    public const int MaxCellsPerCollider = 64;

    /// <summary>How many builds an automatic cell size is kept before the median is taken again.</summary>
    private const int AutoCellSteps = 16;

    private const int CellBits = 21;
    private const int CellLimit = (1 << (CellBits - 1)) - 1;

    // Cells with their coordinates and a slice of the sorted entries.
    private int[] _cellX = new int[64];
    private int[] _cellY = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _cellStart = new int[64];
    private int[] _cellCount = new int[64];
    private int _cellTotal;
    private int[] _entryCell = new int[256];
    private int[] _entryBox = new int[256];
    private int[] _sorted = new int[256];
    private Vector3[] _sortedMin = new Vector3[256];
    private Vector3[] _sortedMax = new Vector3[256];
    private int _entryTotal;
    private float[] _scratch = new float[64];

    // Cells by key: an open-addressed table, emptied at each build by moving on the stamp.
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
    private float _autoCell;
    private int _autoCellCount;
    private int _autoCellAge;

    /// <summary>The boxes left out of the cells because they span too many, in box order.</summary>
    public List<int> Large { get; } = [];

    /// <summary>The cell edge used at the last build.</summary>
    public float CellSize { get; private set; }

    /// <summary>Whether the last build's cells were a plain array (else a hash table).</summary>
    public bool IsDense { get; private set; }

    /// <summary>How many cells hold at least one box.</summary>
    public int CellTotal => _cellTotal;

    /// <summary>The box numbers entered in the cells, cell by cell, in box order inside each cell.</summary>
    public ReadOnlySpan<int> Entries => _sorted.AsSpan(0, _entryTotal);

    /// <summary>The boxes of <see cref="Entries"/>, side by side with them.</summary>
    public ReadOnlySpan<Vector3> EntryMin => _sortedMin.AsSpan(0, _entryTotal);

    /// <inheritdoc cref="EntryMin"/>
    public ReadOnlySpan<Vector3> EntryMax => _sortedMax.AsSpan(0, _entryTotal);

    /// <summary>
    /// Lays out the first <paramref name="count"/> boxes (all finite). <paramref name="cellSize"/> 0 picks twice the
    /// median box size, kept for a few builds while the count stays about the same.
    /// </summary>
    public void Build(Vector3[] min, Vector3[] max, int count, Vector3 sceneMin, Vector3 sceneMax, float cellSize)
    {
        Large.Clear();
        PickCellSize(min, max, count, sceneMin, sceneMax, cellSize);
        Fill(min, max, count);
    }

    /// <summary>The slice of <see cref="Entries"/> that cell number <paramref name="cell"/> holds, and its coordinates.</summary>
    public void GetCell(int cell, out int start, out int end, out int x, out int y, out int z)
    {
        start = _cellStart[cell];
        end = start + _cellCount[cell];
        x = _cellX[cell];
        y = _cellY[cell];
        z = _cellZ[cell];
    }

    /// <summary>Whether the point falls in the cell at (x, y, z).</summary>
    public bool Contains(Vector3 p, int x, int y, int z) =>
        CellCoord(p.X, _origin.X, _invCell.X, _limitX) == x && CellCoord(p.Z, _origin.Z, _invCell.Z, _limitZ) == z &&
        CellCoord(p.Y, _origin.Y, _invCell.Y, _limitY) == y;

    /// <summary>The cells a finite box touches, folded onto the grid.</summary>
    public CellRange RangeOf(Vector3 min, Vector3 max)
    {
        var inv = _invCell;
        var o = _origin;
        return new CellRange(
            CellCoord(min.X, o.X, inv.X, _limitX), CellCoord(max.X, o.X, inv.X, _limitX),
            CellCoord(min.Y, o.Y, inv.Y, _limitY), CellCoord(max.Y, o.Y, inv.Y, _limitY),
            CellCoord(min.Z, o.Z, inv.Z, _limitZ), CellCoord(max.Z, o.Z, inv.Z, _limitZ));
    }

    /// <summary>The slice of <see cref="Entries"/> in the cell at (x, y, z); empty when no box touches it.</summary>
    public void Find(int x, int y, int z, out int start, out int end)
    {
        start = end = 0;
        int slot;
        if (IsDense)
        {
            slot = (x * (_limitY + 1) + y) * (_limitZ + 1) + z;
            if (_slotStamp[slot] != _stamp)
            {
                return;
            }
        }
        else
        {
            long key = Key(x, y, z);
            int mask = (1 << _slotBits) - 1;
            slot = Slot(key);
            while (true)
            {
                if (_slotStamp[slot] != _stamp)
                {
                    return;
                }

                if (_slotKey[slot] == key)
                {
                    break;
                }

                slot = (slot + 1) & mask;
            }
        }

        int cell = _slotCell[slot];
        start = _cellStart[cell];
        end = start + _cellCount[cell];
    }

    /// <summary>
    /// Walks the cells the ray crosses from <paramref name="t0"/> to <paramref name="t1"/> (distances along the unit
    /// <paramref name="dir"/>; the segment lies inside the grid's bounds), nearest first, handing each to the
    /// visitor with the distance at which the ray enters it. Stops when the visitor says so. A ray crossing more
    /// than <paramref name="maxCells"/> cells is not walked: false, and the caller tests everything instead.
    /// </summary>
    public bool Walk<TVisitor>(Vector3 origin, Vector3 dir, float t0, float t1, int maxCells, ref TVisitor visitor)
        where TVisitor : struct, IGridVisitor
    {
        var start = origin + dir * t0;
        var end = origin + dir * t1;
        var from = RangeOf(Vector3.Min(start, end), Vector3.Max(start, end));
        long crossings = (long)(from.X1 - from.X0) + (from.Y1 - from.Y0) + (from.Z1 - from.Z0);
        if (crossings > maxCells)
        {
            return false;
        }

        int x = CellCoord(start.X, _origin.X, _invCell.X, _limitX);
        int y = CellCoord(start.Y, _origin.Y, _invCell.Y, _limitY);
        int z = CellCoord(start.Z, _origin.Z, _invCell.Z, _limitZ);
        int ex = CellCoord(end.X, _origin.X, _invCell.X, _limitX);
        int ey = CellCoord(end.Y, _origin.Y, _invCell.Y, _limitY);
        int ez = CellCoord(end.Z, _origin.Z, _invCell.Z, _limitZ);
        Axis(origin.X, dir.X, x, ex, _origin.X, _invCell.X, out int sx, out float nextX, out float stepX);
        Axis(origin.Y, dir.Y, y, ey, _origin.Y, _invCell.Y, out int sy, out float nextY, out float stepY);
        Axis(origin.Z, dir.Z, z, ez, _origin.Z, _invCell.Z, out int sz, out float nextZ, out float stepZ);
        float enter = t0;
        for (long visited = 0; visited <= crossings; visited++)
        {
            Find(x, y, z, out int s, out int e);
            if (s < e && !visitor.Visit(s, e, enter))
            {
                return true;
            }

            if (x == ex && y == ey && z == ez)
            {
                break;
            }

            // Step along the axis whose next cell wall is nearest, never past the last cell on that axis.
            float wx = x == ex ? float.PositiveInfinity : nextX;
            float wy = y == ey ? float.PositiveInfinity : nextY;
            float wz = z == ez ? float.PositiveInfinity : nextZ;
            if (wx <= wy && wx <= wz)
            {
                enter = nextX;
                x += sx;
                nextX += stepX;
            }
            else if (wy <= wz)
            {
                enter = nextY;
                y += sy;
                nextY += stepY;
            }
            else
            {
                enter = nextZ;
                z += sz;
                nextZ += stepZ;
            }

            // Rounding may put a wall a hair before the segment's start.
            enter = MathF.Max(enter, t0);
            if (!visitor.Continue(enter))
            {
                return true;
            }
        }

        return true;
    }

    private static void Axis(float o, float d, int cell, int last, float gridOrigin, float invCell, out int step, out float next, out float delta)
    {
        if (cell == last || invCell == 0f || d == 0f)
        {
            step = 0;
            next = float.PositiveInfinity;
            delta = float.PositiveInfinity;
            return;
        }

        float size = 1f / invCell;
        step = d > 0f ? 1 : -1;
        float wall = gridOrigin + (d > 0f ? cell + 1 : cell) * size;
        next = (wall - o) / d;
        delta = size / MathF.Abs(d);
    }

    private static int CellCoord(float v, float origin, float invCell, int limit)
    {
        float c = MathF.Floor((v - origin) * invCell);
        return c < 0f ? 0 : c > limit ? limit : (int)c;
    }

    private static int Limit(float cells) => cells >= CellLimit ? CellLimit : (int)MathF.Floor(cells);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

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

    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> (64 - _slotBits));

    private void PickCellSize(Vector3[] min, Vector3[] max, int count, Vector3 sceneMin, Vector3 sceneMax, float size)
    {
        if (size > 0f)
        {
            _autoCellAge = 0;
        }
        else if (_autoCellAge > 0 && _autoCellAge < AutoCellSteps && Math.Abs(count - _autoCellCount) * 8 <= _autoCellCount)
        {
            // Sizes change slowly: the median of a few builds ago is good enough, and the cell only sets the speed.
            size = _autoCell;
            _autoCellAge++;
        }
        else
        {
            Grow(ref _scratch, count);
            for (int i = 0; i < count; i++)
            {
                var e = max[i] - min[i];
                _scratch[i] = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            }

            size = count > 0 ? 2f * Select(_scratch, count, count / 2) : 1f;
            if (!(size > 1e-3f) || !float.IsFinite(size))
            {
                size = 1f;
            }

            _autoCell = size;
            _autoCellCount = count;
            _autoCellAge = 1;
        }

        CellSize = size;

        // An axis the whole scene spans in a cell or two gets a single row of cells: a level on a plane is a flat grid.
        var extent = sceneMax - sceneMin;
        float inv = 1f / size;
        _invCell = new Vector3(extent.X > 2f * size ? inv : 0f, extent.Y > 2f * size ? inv : 0f, extent.Z > 2f * size ? inv : 0f);
        _origin = sceneMin;
        _limitX = Limit(extent.X * _invCell.X);
        _limitY = Limit(extent.Y * _invCell.Y);
        _limitZ = Limit(extent.Z * _invCell.Z);

        // A scene that fills its bounds gets a plain array of cells; a sparse one (far-flung boxes) a hash table.
        long cells = (long)(_limitX + 1) * (_limitY + 1) * (_limitZ + 1);
        IsDense = cells <= Math.Max(1024, 4L * count);
    }

    private void Fill(Vector3[] min, Vector3[] max, int count)
    {
        _cellTotal = 0;
        _entryTotal = 0;
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            var r = RangeOf(min[i], max[i]);
            if (r.Cells > MaxCellsPerCollider)
            {
                Large.Add(i);
                continue;
            }

            entries += (int)r.Cells;
        }

        Grow(ref _entryCell, entries);
        Grow(ref _entryBox, entries);
        Grow(ref _sorted, entries);
        Grow(ref _sortedMin, entries);
        Grow(ref _sortedMax, entries);
        Grow(ref _cellX, entries);
        Grow(ref _cellY, entries);
        Grow(ref _cellZ, entries);
        Grow(ref _cellStart, entries);
        Grow(ref _cellCount, entries);
        PrepareTable(IsDense ? (_limitX + 1) * (_limitY + 1) * (_limitZ + 1) : entries * 2);

        for (int i = 0; i < count; i++)
        {
            var r = RangeOf(min[i], max[i]);
            if (r.Cells > MaxCellsPerCollider)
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
                        _entryBox[_entryTotal] = i;
                        _entryTotal++;
                    }
                }
            }
        }

        // Lay the entries out cell by cell, keeping box order inside each cell, with their boxes beside them.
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
            int i = _entryBox[e];
            int at = _cellStart[c] + _cellCount[c]++;
            _sorted[at] = i;
            _sortedMin[at] = min[i];
            _sortedMax[at] = max[i];
        }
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
        if (IsDense)
        {
            int index = (x * (_limitY + 1) + y) * (_limitZ + 1) + z;
            if (_slotStamp[index] == _stamp)
            {
                return _slotCell[index];
            }

            _slotStamp[index] = _stamp;
            return _slotCell[index] = NewCell(x, y, z);
        }

        long key = Key(x, y, z);
        int mask = (1 << _slotBits) - 1;
        int slot = Slot(key);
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
}

/// <summary>Inclusive cell coordinates of a box on each axis.</summary>
internal readonly record struct CellRange(int X0, int X1, int Y0, int Y1, int Z0, int Z1)
{
    /// <summary>How many cells the range covers.</summary>
    public long Cells => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}

/// <summary>Takes the cells of a walk along a ray, nearest first.</summary>
internal interface IGridVisitor
{
    /// <summary>Entries [start, end) of a cell the ray enters at <paramref name="enter"/>; false stops the walk.</summary>
    bool Visit(int start, int end, float enter);

    /// <summary>Whether to go on to a cell the ray enters at <paramref name="enter"/>.</summary>
    bool Continue(float enter);
}
