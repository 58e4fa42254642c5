namespace OrbitArena.Desktop.Rendering;

/// <summary>Counts the draw submissions of a frame (a mesh, a shape of the UI, a run of text).</summary>
internal struct DrawCounter
{
    public int Count;

    public void Add(int n = 1) => Count += n;
}
