using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Headless;

/// <summary>Steps a host with a fixed frame time (1/60 s unless told), without a window.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(EngineHost host, float frameTime = 1f / 60f)
    {
        Host = host;
        FrameTime = frameTime;
    }

    public EngineHost Host { get; }

    public float FrameTime { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Called with the host's frame number before each frame (to change the frame time or the screen size).</summary>
    public Action<long>? BeforeFrame { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public long Run(long frames)
    {
        for (long i = 0; i < frames && !Host.QuitRequested; i++)
        {
            BeforeFrame?.Invoke(Host.Clock.FrameCount);
            Host.Frame(FrameTime);
            FramesRun++;
        }
        return FramesRun;
    }
}
