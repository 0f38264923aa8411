namespace Glyphcrawl.Engine.Core;

/// <summary>
/// Who is called at each every-frame moment: only behaviours whose type overrides that moment, kept
/// in the order they joined the scene. A behaviour with nothing to do every frame (most of a level's)
/// costs nothing every frame.
/// </summary>
public sealed partial class Scene
{
    /// <summary>
    /// Grows whenever a transform of the scene may have moved (it turns from clean to dirty): a world
    /// that mirrors the scene's poses skips looking at them again while it has not changed.
    /// </summary>
    public long PoseEpoch { get; internal set; }

    private readonly List<Behaviour> _frameCallers = new();
    private readonly List<Behaviour> _stepCallers = new();
    private readonly List<Behaviour> _afterFrameCallers = new();

    private void AddCaller(Behaviour b)
    {
        Behaviour.FrameMoments moments = b.Overrides;
        if ((moments & Behaviour.FrameMoments.Frame) != 0)
        {
            _frameCallers.Add(b);
        }
        if ((moments & Behaviour.FrameMoments.PhysicsStep) != 0)
        {
            _stepCallers.Add(b);
        }
        if ((moments & Behaviour.FrameMoments.AfterFrame) != 0)
        {
            _afterFrameCallers.Add(b);
        }
    }

    private void RemoveCaller(Behaviour b)
    {
        Behaviour.FrameMoments moments = b.Overrides;
        if ((moments & Behaviour.FrameMoments.Frame) != 0)
        {
            _frameCallers.Remove(b);
        }
        if ((moments & Behaviour.FrameMoments.PhysicsStep) != 0)
        {
            _stepCallers.Remove(b);
        }
        if ((moments & Behaviour.FrameMoments.AfterFrame) != 0)
        {
            _afterFrameCallers.Remove(b);
        }
    }
}
