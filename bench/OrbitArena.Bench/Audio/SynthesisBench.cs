using BenchmarkDotNet.Attributes;
using OrbitArena.Content;
using OrbitArena.Data;

namespace OrbitArena.Bench.Audio;

/// <summary>Making every clip of the shipped audio table, as the start-up does (side by side), and one after another.</summary>
[MemoryDiagnoser]
public class SynthesisBench
{
    private AudioTable _table = null!;

    [GlobalSetup]
    public void Setup() => _table = AudioTable.Load(DesignerData.DefaultDirectory);

    [Benchmark(Baseline = true)]
    public int StartUp() => AudioContent.Synthesize(_table).Count;

    [Benchmark]
    public int OneAfterAnother()
    {
        int n = 0;
        foreach (var row in _table.Effects.Concat(_table.Music))
        {
            n += SoundSynth.Render(row.Recipe).Length;
        }

        return n;
    }
}
