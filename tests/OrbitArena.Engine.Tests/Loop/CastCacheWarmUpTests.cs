using OrbitArena.Engine.Hosting;

namespace OrbitArena.Engine.Tests.Loop;

/// <summary>After the warm-up the runtime's table of cast results is at its largest: no later first cast grows it.</summary>
public sealed class CastCacheWarmUpTests
{
    [Fact]
    public void After_the_warm_up_thousands_of_first_casts_between_new_types_grow_nothing()
    {
        CastCacheWarmUp.Run(typeof(EngineLoop).Assembly);

        // Pairs of this assembly's types, which the warm-up never cast; the types are loaded before counting.
        var types = Array.FindAll(typeof(CastCacheWarmUpTests).Assembly.GetTypes(), t => !t.ContainsGenericParameters);
        Assert.True(types.Length * (types.Length - 1) >= 2 * 4096, "too few types here for the check to mean anything");
        int pairs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in types)
        {
            foreach (var source in types)
            {
                if (!ReferenceEquals(source, target) && pairs < 2 * 4096)
                {
                    _ = source.IsAssignableTo(target);
                    pairs++;
                }
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
