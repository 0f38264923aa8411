using System.Collections;
using BenchmarkDotNet.Attributes;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// The cost of one headless frame with 1,000 objects, each carrying a trivial every-frame behaviour
/// (plus a camera, so rendering runs too). In steady state a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private TestHost _host = null!;

    /// <summary>Objects in the scene.</summary>
    [Params(1000)]
    public int Objects { get; set; }

    /// <summary>Whether each object also runs a timed sequence that waits a frame and a game-time wait in turn.</summary>
    [Params(false, true)]
    public bool WithSequences { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.Load(scene =>
        {
            scene.Create("Main Camera", "MainCamera").AddComponent(new Camera());
            for (int i = 0; i < Objects; i++)
            {
                scene.Create("Thing " + i).AddComponent(new Spinner { Sequenced = WithSequences });
            }
        });
        // Warm up: first-run calls, list growth, caches.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _host.Host.Frame(1f / 60f);

    /// <summary>A trivial every-frame behaviour.</summary>
    private sealed class Spinner : Behaviour
    {
        // One wait value for all: waits keep their start time in the sequence, not here.
        private static readonly Wait Tick = Wait.Seconds(0.05f);

        public bool Sequenced;

        public int Frames;

        protected override void OnStart()
        {
            if (Sequenced)
            {
                StartSequence(Loop());
            }
        }

        protected override void OnFrame() => Frames++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tick;
            }
        }
    }
}
