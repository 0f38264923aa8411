/*
 * Checks the headless runner's counts of garbage collections and allocated bytes per frame once
 * the warm-up frames have passed. A behaviour in the scene allocates or collects on demand, and
 * the test changes its fields between calls to Run, which continue the same frame count. The
 * results are read from the runner's properties or from the summary line that the host builds
 * after SteadyStateSummary has been added to it.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Headless;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Diagnostics;

/// <summary>The headless run's steady-state counts: collections and bytes per frame after the first frames.</summary>
public sealed class SteadyStateCountTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private Allocator Scene()
    {
        var a = new Allocator();
        _t.Load(scene => scene.Create("busy").AddComponent(a));
        return a;
    }

    [Fact]
    public void Bytes_per_frame_are_counted_only_after_the_first_frames()
    {
        Allocator a = Scene();
        var runner = new HeadlessRunner(_t.Host) { SteadyStateFrom = 10 };
        // Loading allocates a lot in the first frames; those are left out.
        a.Bytes = 1_000_000;
        // These ten frames are numbered 0 to 9, so with SteadyStateFrom at 10 none of them counts,
        // and the results are null rather than 0.
        runner.Run(10);
        Assert.Null(runner.AllocatedPerFrame);
        Assert.Null(runner.GcCollections);

        a.Bytes = 2000;
        runner.Run(40);

        Assert.Equal(40, runner.SteadyFrames);
        // Had the earlier megabyte frames been included, the average would be far above 2100; the
        // slack over 2000 covers the array header and small extras.
        Assert.InRange(runner.AllocatedPerFrame!.Value, 2000, 2100);
    }

    [Fact]
    public void A_collection_in_the_steady_state_is_counted_and_both_fields_reach_the_summary()
    {
        Allocator a = Scene();
        var runner = new HeadlessRunner(_t.Host) { SteadyStateFrom = 5 };
        _t.Host.AddSummary(runner.SteadyStateSummary);
        // Six frames go one past the warm-up of five, so counting has already begun when the
        // collection is forced in the next frame.
        runner.Run(6);
        a.Collect = true;
        runner.Run(1);

        // The runtime may collect on its own as well, so the test asks for at least one and not
        // for exactly one.
        Assert.True(runner.GcCollections >= 1);
        string line = _t.Host.SummaryLine(runner.FramesRun);
        Assert.Matches("\"gcCollections\":[1-9][0-9]*,\"allocatedPerFrame\":[0-9.]+}$", line);
    }

    [Fact]
    public void A_run_no_longer_than_the_first_frames_reports_no_steady_state()
    {
        Scene();
        var runner = new HeadlessRunner(_t.Host);
        _t.Host.AddSummary(runner.SteadyStateSummary);
        // This is the boundary case: a run exactly as long as the warm-up has no steady frame, so
        // both fields are written as null.
        runner.Run(HeadlessRunner.DefaultSteadyStateFrom);

        Assert.EndsWith("\"gcCollections\":null,\"allocatedPerFrame\":null}", _t.Host.SummaryLine(runner.FramesRun));
    }

    private sealed class Allocator : Behaviour
    {
        public int Bytes;
        public bool Collect;
        public object? Last;

        protected internal override void OnFrame()
        {
            Last = Bytes > 0 ? new byte[Bytes] : null;
            if (Collect)
            {
                // Cleared before collecting, so one request forces one collection however many
                // frames follow.
                Collect = false;
                GC.Collect();
            }
        }
    }
}
