namespace OrbitArena.Engine.Diagnostics;

/// <summary>
/// Per-frame figures a host records (frame time as its clock gives it, bytes allocated, draw calls) in fixed ring
/// buffers, so that keeping them allocates nothing. The report uses the steady state: the second half of the run,
/// which leaves out start-up and the first compilation of the code.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 8192;

    private readonly float[] _frameMs = new float[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly int[] _drawCalls = new int[Capacity];
    private readonly float[] _sortScratch = new float[Capacity];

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
        Frames++;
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
