using System.Runtime;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

/// <summary>Collections are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GcCollection
{
    public const string Name = "garbage collector";
}

/// <summary>A loading stretch asks the collector to wait while it allocates what it keeps.</summary>
[Collection(GcCollection.Name)]
public sealed class AllocationBurstTests
{
    [Fact]
    public void A_large_stretch_allocates_without_a_collection_and_ends_cleanly()
    {
        var kept = new List<byte[]>();
        int before;
        using (AllocationBurst.Begin(200L * 1024 * 1024))
        {
            before = GC.CollectionCount(0);
            for (int i = 0; i < 400; i++)
            {
                kept.Add(new byte[64 * 1024]);
            }
            Assert.Equal(before, GC.CollectionCount(0));
        }

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(400, kept.Count);
    }

    [Fact]
    public void A_small_stretch_and_one_inside_another_run_as_usual()
    {
        using (AllocationBurst.Begin(1024))
        {
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        using (AllocationBurst.Begin(64L * 1024 * 1024))
        {
            // A build on another thread, or nested: no second region, no error, and ending it leaves the first on.
            using (AllocationBurst.Begin(64L * 1024 * 1024))
            {
            }
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_stretch_that_outgrows_its_room_ends_without_an_error()
    {
        var kept = new List<byte[]>();
        using (AllocationBurst.Begin(AllocationBurst.LeastBytes))
        {
            for (int i = 0; i < 80; i++)
            {
                kept.Add(new byte[1024 * 1024]);
            }
        }

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(80, kept.Count);
    }
}
