using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Headless;

/// <summary>
/// Steps a host with a fixed frame time (1/60 s unless told), without a window, and counts what the
/// run costs the garbage collector once past its first frames (<see cref="SteadyStateFrom"/>).
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>Frames run before the steady-state counts start (scene built, caches and pools filled, code compiled).</summary>
    public const int DefaultSteadyStateFrom = 600;

    private long _steadyBytes;
    private int _steadyCollections;
    private bool _steady;

    public HeadlessRunner(EngineHost host, float frameTime = 1f / 60f)
    {
        Host = host;
        FrameTime = frameTime;
    }

    public EngineHost Host { get; }

    public float FrameTime { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Frames run before the steady-state counts start.</summary>
    public int SteadyStateFrom { get; init; } = DefaultSteadyStateFrom;

    /// <summary>Frames counted in the steady state so far.</summary>
    public long SteadyFrames => Math.Max(0, FramesRun - SteadyStateFrom);

    /// <summary>Garbage collections (of any generation) since the steady state began; null before it.</summary>
    public int? GcCollections => _steady && SteadyFrames > 0 ? GC.CollectionCount(0) - _steadyCollections : null;

    /// <summary>Bytes allocated per frame on the game's thread since the steady state began; null before it.</summary>
    public double? AllocatedPerFrame => _steady && SteadyFrames > 0
        ? Math.Round((GC.GetAllocatedBytesForCurrentThread() - _steadyBytes) / (double)SteadyFrames, 1)
        : null;

    /// <summary>Called with the host's frame number before each frame (to change the frame time or the screen size).</summary>
    public Action<long>? BeforeFrame { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public long Run(long frames)
    {
        for (long i = 0; i < frames && !Host.QuitRequested; i++)
        {
            BeforeFrame?.Invoke(Host.Clock.FrameCount);
            if (FramesRun == SteadyStateFrom)
            {
                _steady = true;
                _steadyCollections = GC.CollectionCount(0);
                _steadyBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            Host.Frame(FrameTime);
            FramesRun++;
        }
        return FramesRun;
    }

    /// <summary>The steady-state fields of the summary line: "gcCollections" and "allocatedPerFrame" (null in a run of no more frames than <see cref="SteadyStateFrom"/>).</summary>
    public IEnumerable<KeyValuePair<string, object?>> SteadyStateSummary()
    {
        yield return new("gcCollections", GcCollections);
        yield return new("allocatedPerFrame", AllocatedPerFrame);
    }
}
