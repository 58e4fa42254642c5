using Raylib_cs;

namespace OrbitArena.Desktop.Rendering;

/// <summary>
/// Counts the draw calls a frame really sends to the graphics card: one for each mesh drawn, and for raylib's batch
/// of shapes, text and quads one for each run of the batch (a run ends where the texture or the primitive mode
/// changes) at the moment the batch is flushed. Shapes that go into the batch cost nothing until then, so they are
/// never counted one by one. Flush the batch through <see cref="Flush"/> so that it is counted.
/// </summary>
internal unsafe struct DrawCounter
{
    private readonly RenderBatch* _batch;

    /// <summary>A counter that reads <paramref name="batch"/>, the batch rlgl is drawing into (null counts meshes only).</summary>
    public DrawCounter(RenderBatch* batch)
    {
        _batch = batch;
    }

    public int Count { get; private set; }

    /// <summary>Counts draw calls made directly (a mesh).</summary>
    public void Add(int n = 1) => Count += n;

    /// <summary>Draws what the batch holds and counts one call for each of its runs that holds vertices.</summary>
    public void Flush()
    {
        if (_batch is not null)
        {
            Count += PendingRuns(new ReadOnlySpan<DrawCall>(_batch->Draws, _batch->DrawCounter));
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The runs of a batch (its used draw entries) that hold vertices: what flushing it draws.</summary>
    public static int PendingRuns(ReadOnlySpan<DrawCall> draws)
    {
        int runs = 0;
        foreach (ref readonly var draw in draws)
        {
            if (draw.VertexCount > 0)
            {
                runs++;
            }
        }

        return runs;
    }
}

/// <summary>
/// The batch rlgl draws shapes, text and quads into, owned here (rather than raylib's hidden default one) so that
/// <see cref="DrawCounter"/> can see what each flush draws. Made after the window opens; active until disposed.
/// </summary>
internal sealed unsafe class DrawBatch : IDisposable
{
    /// <summary>Quads the batch holds before it flushes on its own: well above what a frame draws between flushes.</summary>
    private const int Quads = 8192;

    private RenderBatch* _batch;

    public DrawBatch()
    {
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, Quads);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>A fresh counter for one frame.</summary>
    public DrawCounter NewCounter() => new(_batch);

    public void Dispose()
    {
        if (_batch is null)
        {
            return;
        }

        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        System.Runtime.InteropServices.NativeMemory.Free(_batch);
        _batch = null;
    }
}
