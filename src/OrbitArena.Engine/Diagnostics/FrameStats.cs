namespace OrbitArena.Engine.Diagnostics;

/// <summary>
/// Per-frame figures a host records (frame time as its clock gives it, bytes allocated, draw calls, garbage
/// collections) in fixed ring buffers, so that keeping them allocates nothing. The report uses the steady state: the
/// second half of the run, at most its last <see cref="Capacity"/> frames, which leaves out start-up and the first
/// compilation of the code. A host may also cut the run into named sections (one per level attempt, say) and get
/// the same figures for each: see <see cref="BeginSection"/>.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 8192;

    private readonly float[] _frameMs = new float[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly int[] _drawCalls = new int[Capacity];
    private readonly float[] _sortScratch = new float[Capacity];

    // Collections so far of each generation after each frame, one slot more than the others so that the count
    // before the oldest frame of a full window is still there.
    private readonly int[][] _collections = [new int[Capacity + 1], new int[Capacity + 1], new int[Capacity + 1]];
    private readonly int[] _collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private readonly List<SectionFigures> _sections = [];
    private (int Index, string Name, long Start)? _open;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames the steady-state figures cover: the second half of the run, at most the ring's capacity.</summary>
    public int SteadyFrames => (int)Math.Min(Frames - (Frames / 2), Capacity);

    public void Record(double frameMs, long allocatedBytes, int drawCalls)
    {
        int i = (int)(Frames % Capacity);
        _frameMs[i] = (float)frameMs;
        _allocated[i] = allocatedBytes;
        _drawCalls[i] = drawCalls;
        int c = (int)(Frames % (Capacity + 1));
        for (int g = 0; g < _collections.Length; g++)
        {
            _collections[g][c] = GC.CollectionCount(g);
        }

        Frames++;
    }

    /// <summary>
    /// Garbage collections of <paramref name="generation"/> (0 to 2) during the last <paramref name="lastFrames"/>
    /// frames (at most the ring's capacity); a collection of an older generation counts in the younger ones too.
    /// </summary>
    public int Collections(int generation, int lastFrames)
    {
        int n = Clamp(lastFrames);
        if (n == 0)
        {
            return 0;
        }

        var counts = _collections[generation];
        int last = counts[(int)((Frames - 1) % (Capacity + 1))];
        int before = n == Frames ? _collectionsAtStart[generation] : counts[(int)((Frames - 1 - n) % (Capacity + 1))];
        return last - before;
    }

    /// <summary>
    /// Ends the section in progress, if any, and begins a new one with the next frame recorded: the frame the host
    /// is in when it calls this counts in the new section.
    /// </summary>
    public void BeginSection(int index, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EndSection();
        _open = (index, name, Frames);
    }

    /// <summary>
    /// Ends the section in progress, if any, without beginning another: the frame the host is in when it calls this
    /// and those up to the next <see cref="BeginSection"/> count in no section (a scene being rebuilt between two
    /// stretches of play, say).
    /// </summary>
    public void EndSection()
    {
        if (Figures() is { } ended)
        {
            _sections.Add(ended);
        }

        _open = null;
    }

    /// <summary>
    /// Every section in the order begun: those ended, then the one in progress with its figures so far. A section's
    /// per-frame figures are its steady state, as for the whole run: the second half of its frames, at most the last
    /// <see cref="Capacity"/>.
    /// </summary>
    public IReadOnlyList<SectionFigures> Sections()
    {
        return Figures() is { } open ? [.. _sections, open] : _sections.ToArray();
    }

    // The section in progress: its frames are the last ones recorded.
    private SectionFigures? Figures()
    {
        if (_open is not { } open)
        {
            return null;
        }

        long frames = Frames - open.Start;
        int n = (int)Math.Min(frames - (frames / 2), Capacity);
        return new SectionFigures(open.Index, open.Name, frames, MeanFrameMs(n), P99FrameMs(n), MeanDrawCalls(n), MeanAllocatedBytes(n));
    }

    /// <summary>Frame time of the frame <paramref name="back"/> frames ago (0 is the last one), or 0.</summary>
    public float FrameMsAgo(int back) => back < 0 || back >= Frames || back >= Capacity ? 0f : _frameMs[Index(back)];

    public double MeanFrameMs(int lastFrames) => Mean(_frameMs, Clamp(lastFrames));

    public double P99FrameMs(int lastFrames)
    {
        int n = Clamp(lastFrames);
        if (n == 0)
        {
            return 0;
        }

        for (int k = 0; k < n; k++)
        {
            _sortScratch[k] = _frameMs[Index(k)];
        }

        Array.Sort(_sortScratch, 0, n);
        int rank = (int)Math.Ceiling(0.99 * n) - 1;
        return _sortScratch[Math.Clamp(rank, 0, n - 1)];
    }

    public double MeanAllocatedBytes(int lastFrames)
    {
        int n = Clamp(lastFrames);
        if (n == 0)
        {
            return 0;
        }

        double sum = 0;
        for (int k = 0; k < n; k++)
        {
            sum += _allocated[Index(k)];
        }

        return sum / n;
    }

    public double MeanDrawCalls(int lastFrames)
    {
        int n = Clamp(lastFrames);
        if (n == 0)
        {
            return 0;
        }

        double sum = 0;
        for (int k = 0; k < n; k++)
        {
            sum += _drawCalls[Index(k)];
        }

        return sum / n;
    }

    private int Index(int back) => (int)((Frames - 1 - back) % Capacity);

    private int Clamp(int lastFrames) => (int)Math.Clamp(lastFrames, 0, Math.Min(Frames, Capacity));

    private double Mean(float[] values, int n)
    {
        if (n == 0)
        {
            return 0;
        }

        double sum = 0;
        for (int k = 0; k < n; k++)
        {
            sum += values[Index(k)];
        }

        return sum / n;
    }
}
