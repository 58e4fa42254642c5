using OrbitArena.Engine.Scenes;
using OrbitArena.Engine.Timing;

namespace OrbitArena.Engine.Tests.Support;

/// <summary>A bare component for routines and delayed calls: counts its updates and nothing else.</summary>
internal sealed class Counter : Component
{
    public int Updates { get; private set; }

    public Action? OnUpdate { get; set; }

    /// <summary>Frame numbers at which a routine body reached each of its steps.</summary>
    public List<long> Marks { get; } = [];

    public void Mark() => Marks.Add(Engine.Time.FrameCount);

    public IEnumerator<Wait> WaitOnce(Wait wait)
    {
        Mark();
        yield return wait;
        Mark();
    }

    protected override void Update()
    {
        Updates++;
        OnUpdate?.Invoke();
    }
}
