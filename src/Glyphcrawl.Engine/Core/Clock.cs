namespace Glyphcrawl.Engine.Core;

/// <summary>
/// Game time of one host. Frame time and physics steps are scaled by <see cref="TimeScale"/>; a scale
/// of 0 freezes game time, physics steps and the waits of timed sequences. The scale belongs to the
/// host, so it outlives scene changes.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run to catch up; the rest of the debt is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 10;

    private float _deltaTime;

    /// <summary>
    /// Scaled seconds of this frame; inside the physics steps, the physics step time
    /// (<see cref="FixedDeltaTime"/>), so a behaviour can use it from either moment.
    /// </summary>
    public float DeltaTime
    {
        get => InPhysicsStep ? FixedDeltaTime : _deltaTime;
        private set => _deltaTime = value;
    }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started ("seconds since the game started").</summary>
    public float Time => (float)TimeExact;

    internal double TimeExact { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Frames completed since the host started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the engine is running physics steps (inside the step loop).</summary>
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private double _physicsDebt;

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        TimeExact += _deltaTime;
        _physicsDebt += _deltaTime;
    }

    /// <summary>Game time, in seconds, that physics never simulated because frames owed more steps than the cap.</summary>
    public double DroppedPhysicsTime { get; private set; }

    /// <summary>How many fixed steps this frame owes; the debt beyond the cap is dropped (<paramref name="dropped"/> seconds of it).</summary>
    internal int TakePhysicsSteps(out double dropped)
    {
        dropped = 0;
        if (_timeScale <= 0)
        {
            return 0;
        }
        int steps = (int)Math.Floor((_physicsDebt + 1e-9) / FixedDeltaTime);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            dropped = _physicsDebt - steps * (double)FixedDeltaTime;
            DroppedPhysicsTime += dropped;
            _physicsDebt = 0;
        }
        else
        {
            _physicsDebt -= steps * (double)FixedDeltaTime;
            if (_physicsDebt < 0)
            {
                _physicsDebt = 0;
            }
        }
        return steps;
    }

    internal void EndFrame() => FrameCount++;
}
