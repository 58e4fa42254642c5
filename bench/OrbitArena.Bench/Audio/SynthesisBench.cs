using BenchmarkDotNet.Attributes;
using OrbitArena.Content.Sound;
using OrbitArena.Data;

namespace OrbitArena.Bench.Audio;

/// <summary>Making every clip of the shipped audio table, as the start-up does, and on several threads side by side.</summary>
[MemoryDiagnoser]
public class SynthesisBench
{
    private AudioTable _table = null!;

    [GlobalSetup]
    public void Setup() => _table = AudioTable.Load(DesignerData.DefaultDirectory);

    [Benchmark(Baseline = true)]
    public int StartUp() => AudioContent.Synthesize(_table).Count;

    [Benchmark]
    public int SideBySide()
    {
        var rows = _table.Effects.Concat(_table.Music).ToArray();
        int n = 0;
        Parallel.For(0, rows.Length, i => Interlocked.Add(ref n, SoundSynth.Render(rows[i].Recipe).Length));
        return n;
    }
}
