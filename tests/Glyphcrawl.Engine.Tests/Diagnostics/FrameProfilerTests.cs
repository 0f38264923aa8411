/*
 * Checks the host's frame profiler against a small scene whose costs are known: a camera pass that
 * sleeps and a behaviour that allocates a chosen number of bytes per frame. Each test builds the
 * scene, leaves the profiler off or turns it on, steps the host, and then reads medians, stage
 * names or the text report. The host is shared through a field and disposed after the test.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Diagnostics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Diagnostics;

/// <summary>The frame profiler: the stages of each frame, each pass by name, medians and allocations.</summary>
public sealed class FrameProfilerTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private void Scene(int allocatePerFrame = 0)
    {
        _t.Load(scene =>
        {
            SceneObject cam = scene.Create("cam");
            cam.AddComponent(new Camera());
            // SlowPass sits on the camera's own object, and its type name becomes the stage name "
            // pass SlowPass", indented by two spaces.
            cam.AddComponent(new SlowPass());
            scene.Create("busy").AddComponent(new Allocator { Bytes = allocatePerFrame });
        });
    }

    [Fact]
    public void An_enabled_profiler_times_the_simulation_the_render_and_each_pass_by_name()
    {
        Scene();
        _t.Host.Profiler.Enabled = true;
        _t.Step(20);

        FrameProfiler p = _t.Host.Profiler;
        Assert.Equal(20, p.Frames);
        Assert.Equal(
            new[] { FrameStages.Frame, FrameStages.Input, FrameStages.Simulation, FrameStages.Physics, FrameStages.Behaviours, FrameStages.Render, "  pass SlowPass", FrameStages.Audio },
            p.StageNames);
        // The pass sleeps 2 ms: its median shows it, and the render and the whole frame hold it.
        Assert.InRange(p.Median("  pass SlowPass"), 0.0019, 0.5);
        // Stages nest, so an outer stage's time includes its inner ones. In a given frame render
        // cannot be shorter than the pass, and that order carries over to the medians.
        Assert.True(p.Median(FrameStages.Render) >= p.Median("  pass SlowPass"));
        Assert.True(p.Median(FrameStages.Frame) >= p.Median(FrameStages.Render));
        string report = p.Report();
        Assert.Contains("pass SlowPass", report);
        Assert.StartsWith("Frame profile over the last 20 of 20 frames", report);
    }

    [Fact]
    public void A_stage_reports_what_it_allocated_per_frame()
    {
        Scene(allocatePerFrame: 4000);
        _t.Host.Profiler.Enabled = true;
        _t.Step(10);

        // The report is text, so the stage's row is found by name. The space added after the name
        // keeps a longer name with the same beginning from matching, and Single fails if the row
        // is missing or doubled.
        string line = _t.Host.Profiler.Report().Split('\n').Single(l => l.TrimStart().StartsWith(FrameStages.Behaviours.Trim() + " ", StringComparison.Ordinal));
        // Splitting on spaces without empty entries turns the padded row into columns; the median
        // byte count is the second from the end.
        long median = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^2]);
        // A 4000-byte array also carries an object header, so the figure lies a little above 4000;
        // the upper bound leaves room for that and little else.
        Assert.InRange(median, 4000, 4200);
    }

    [Fact]
    public void A_profiler_left_off_records_nothing()
    {
        Scene();
        _t.Step(5);

        Assert.Equal(0, _t.Host.Profiler.Frames);
        Assert.Empty(_t.Host.Profiler.StageNames);
        // With no frames recorded there is no median, and NaN says so where 0 would look like a
        // measured time.
        Assert.True(double.IsNaN(_t.Host.Profiler.Median(FrameStages.Frame)));
    }

    private sealed class SlowPass : Behaviour
    {
        protected internal override void OnRenderPass(RenderImage source, RenderImage destination)
        {
            // The sleep gives the pass a known minimum cost, and the Blit below still hands the
            // image on to the destination.
            Thread.Sleep(2);
            Host!.Graphics.Blit(source, destination);
        }
    }

    private sealed class Allocator : Behaviour
    {
        public int Bytes;
        public object? Last;

        protected internal override void OnFrame() => Last = Bytes > 0 ? new byte[Bytes] : null;
    }
}
