using System.Numerics;
using OrbitArena.Engine.Scenes;

namespace OrbitArena.Engine.Physics;

/// <summary>
/// A grid over every tracked collider (live or not: the state is checked at each query) for the world's queries,
/// built from the current poses and kept until something moves, changes shape, arrives or goes. A lone query after
/// a change does not pay for a build: it is answered by testing every collider, and the grid is built at the next.
/// Either way a query gives exactly what testing every collider in the world's order gives.
/// </summary>
internal sealed class QueryIndex
{
    private readonly List<Collider> _tracked;
    private readonly UniformGrid _grid = new();

    // Tracked colliders tested by every query, in tracked order: unbounded ones and ones too large for the cells.
    private readonly List<int> _always = [];

    // One box per finite tracked collider, a little larger than its shape, and the collider's tracked index.
    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private int[] _index = new int[64];
    private int _count;
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;

    private int[] _candidates = new int[64];
    private int[] _seen = new int[64];
    private int _seenStamp;

    private bool _built;
    private int _poses = -1;
    private int _shapes = -1;
    private int _members = -1;
    private int _asked;

    public QueryIndex(List<Collider> tracked) => _tracked = tracked;

    /// <summary>Whether the last query went through the grid (else it tested every collider).</summary>
    public bool LastUsedGrid { get; private set; }

    /// <summary>The grid's cell edge at its last build.</summary>
    public float CellSize => _grid.CellSize;

    public static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsActiveAndEnabled && (includeTriggers || !c.IsTrigger) && PhysicsLayers.InMask(c.SceneObject.Layer, layerMask);

    public void Clear()
    {
        _built = false;
        _asked = 0;
        _always.Clear();
        _count = 0;
    }

    /// <summary>
    /// The accepted colliders overlapping the probe, in tracked order; false when the grid is not worth it for this
    /// query and the caller should test every collider.
    /// </summary>
    public bool OverlapSphere(in WorldShape probe, int layerMask, bool includeTriggers, int members, float cellSize, List<Collider> results)
    {
        LastUsedGrid = false;
        probe.GetBounds(out var min, out var max);
        if (!IsFinite(min) || !IsFinite(max) || !Ready(members, cellSize))
        {
            return false;
        }

        int found = 0;
        if (_count > 0 && Overlaps(min, max, _boundsMin, _boundsMax))
        {
            var range = _grid.RangeOf(min, max);
            if (range.Cells > Math.Max(64, _count))
            {
                return false;
            }

            var entries = _grid.Entries;
            var entryMin = _grid.EntryMin;
            var entryMax = _grid.EntryMax;
            NextStamp();
            for (int x = range.X0; x <= range.X1; x++)
            {
                for (int y = range.Y0; y <= range.Y1; y++)
                {
                    for (int z = range.Z0; z <= range.Z1; z++)
                    {
                        _grid.Find(x, y, z, out int start, out int end);
                        for (int e = start; e < end; e++)
                        {
                            int box = entries[e];
                            if (_seen[box] == _seenStamp || !Overlaps(min, max, entryMin[e], entryMax[e]))
                            {
                                continue;
                            }

                            _seen[box] = _seenStamp;
                            Candidate(ref found, _index[box]);
                        }
                    }
                }
            }
        }

        foreach (int i in _always)
        {
            Candidate(ref found, i);
        }

        var candidates = _candidates.AsSpan(0, found);
        candidates.Sort();
        foreach (int i in candidates)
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

        LastUsedGrid = true;
        return true;
    }

    /// <summary>
    /// The nearest accepted collider the ray enters (the first in tracked order among equally near ones); false in
    /// <paramref name="answered"/> when the grid is not worth it for this query and the caller should test every collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers, int members, float cellSize, out bool answered, out Collider? hit, out float distance, out Vector3 normal)
    {
        LastUsedGrid = false;
        answered = false;
        hit = null;
        distance = maxDistance;
        normal = Vector3.Zero;
        if (!IsFinite(origin) || !IsFinite(dir) || !Ready(members, cellSize))
        {
            return false;
        }

        var visitor = new RayVisitor(this, origin, dir, layerMask, includeTriggers, maxDistance);
        foreach (int i in _always)
        {
            visitor.Test(i);
        }

        if (_count > 0 && Clip(origin, dir, _boundsMin, _boundsMax, visitor.Best, out float t0, out float t1))
        {
            NextStamp();
            if (!_grid.Walk(origin, dir, t0, t1, Math.Max(64, _count), ref visitor))
            {
                return false;
            }
        }

        answered = true;
        LastUsedGrid = true;
        if (visitor.Found < 0)
        {
            return false;
        }

        hit = _tracked[visitor.Found];
        distance = visitor.Best;
        normal = visitor.Normal;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        !(minA.X > maxB.X || minB.X > maxA.X || minA.Z > maxB.Z || minB.Z > maxA.Z || minA.Y > maxB.Y || minB.Y > maxA.Y);

    /// <summary>The part [t0, t1] of the ray from 0 to <paramref name="length"/> inside the box; false when none.</summary>
    private static bool Clip(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float length, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = dir[axis];
            if (d == 0f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            float a = (min[axis] - o) / d;
            float b = (max[axis] - o) / d;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed + (needed >> 1), array.Length * 2));
        }
    }

    private void Candidate(ref int found, int index)
    {
        if (found == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }

        _candidates[found++] = index;
    }

    private void NextStamp()
    {
        if (++_seenStamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _seenStamp = 1;
        }
    }

    /// <summary>Whether the grid matches the current poses, building it if this is the second query since a change.</summary>
    private bool Ready(int members, float cellSize)
    {
        int poses = Transform.PoseChanges;
        int shapes = Collider.ShapeChanges;
        if (poses != _poses || shapes != _shapes || members != _members)
        {
            _poses = poses;
            _shapes = shapes;
            _members = members;
            _built = false;
            _asked = 0;
        }

        if (_built)
        {
            return true;
        }

        if (++_asked < 2)
        {
            return false;
        }

        Build(cellSize);
        _built = true;
        return true;
    }

    private void Build(float cellSize)
    {
        int n = _tracked.Count;
        Grow(ref _min, n);
        Grow(ref _max, n);
        Grow(ref _index, n);
        Grow(ref _seen, n);
        _always.Clear();
        _count = 0;
        _boundsMin = new Vector3(float.PositiveInfinity);
        _boundsMax = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            _tracked[i].GetWorldShape(out var shape);
            shape.GetBounds(out var min, out var max);
            if (!IsFinite(min) || !IsFinite(max))
            {
                _always.Add(i);
                continue;
            }

            // Room for rounding in the exact tests and in the walk along a ray, so a touch on a cell wall is not lost.
            var m = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            var pad = new Vector3(1e-4f * (1f + MathF.Max(m.X, MathF.Max(m.Y, m.Z))));
            min -= pad;
            max += pad;
            int k = _count++;
            _min[k] = min;
            _max[k] = max;
            _index[k] = i;
            _boundsMin = Vector3.Min(_boundsMin, min);
            _boundsMax = Vector3.Max(_boundsMax, max);
        }

        if (_count > 0)
        {
            _grid.Build(_min, _max, _count, _boundsMin, _boundsMax, cellSize);
            foreach (int big in _grid.Large)
            {
                _always.Add(_index[big]);
            }

            _always.Sort();
        }
    }

    /// <summary>Tests the colliders of the cells a ray crosses, keeping the nearest hit.</summary>
    private struct RayVisitor(QueryIndex index, Vector3 origin, Vector3 dir, int layerMask, bool includeTriggers, float maxDistance) : IGridVisitor
    {
        public float Best = maxDistance;
        public int Found = -1;
        public Vector3 Normal;

        public void Test(int i)
        {
            var c = index._tracked[i];
            if (!Accepts(c, layerMask, includeTriggers))
            {
                return;
            }

            c.GetWorldShape(out var shape);
            if (ShapeQueries.Raycast(in shape, origin, dir, Best, out float d, out var n) &&
                (Found < 0 || d < Best || (d == Best && i < Found)))
            {
                Best = d;
                Found = i;
                Normal = n;
            }
        }

        public bool Visit(int start, int end, float enter)
        {
            var entries = index._grid.Entries;
            for (int e = start; e < end; e++)
            {
                int box = entries[e];
                if (index._seen[box] != index._seenStamp)
                {
                    index._seen[box] = index._seenStamp;
                    Test(index._index[box]);
                }
            }

            return true;
        }

        public readonly bool Continue(float enter) => enter <= Best;
    }
}
