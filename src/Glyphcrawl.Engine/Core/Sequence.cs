using System.Collections;

namespace Glyphcrawl.Engine.Core;

/// <summary>What a timed sequence yields to wait: a number of game seconds, one frame, or another sequence.</summary>
public abstract class Wait
{
    /// <summary>Waits the given seconds of game time; time scale 0 freezes the wait.</summary>
    /// <remarks>Waits of the same length are one value (made once, up to a few hundred lengths), so a sequence that waits allocates nothing for it.</remarks>
    public static Wait Seconds(float seconds)
    {
        lock (ByLength)
        {
            if (ByLength.TryGetValue(seconds, out WaitSeconds? known))
            {
                return known;
            }
            var wait = new WaitSeconds(seconds);
            if (ByLength.Count < MostKeptLengths)
            {
                ByLength[seconds] = wait;
            }
            return wait;
        }
    }

    private const int MostKeptLengths = 256;
    private static readonly Dictionary<float, WaitSeconds> ByLength = new();

    /// <summary>Waits until the next frame (a plain <c>yield return null</c> does the same).</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    /// <summary>
    /// Whether a wait that began at game time <paramref name="startedAt"/> is over. The start time is
    /// kept by the waiting sequence, not by the wait, so one wait value can be yielded by many
    /// sequences at once.
    /// </summary>
    internal abstract bool IsOver(Clock clock, double startedAt);
}

internal sealed class WaitFrame : Wait
{
    internal override bool IsOver(Clock clock, double startedAt) => true;
}

/// <summary>A wait on game time: it ends at the first frame on which the scaled clock has moved on by the seconds asked.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds)
    {
        Duration = seconds;
    }

    public float Duration { get; }

    // A small tolerance keeps float step sums (0.1 + 0.1 + ...) from costing an extra frame.
    internal override bool IsOver(Clock clock, double startedAt) => clock.TimeExact >= startedAt + Duration - 1e-9;
}

/// <summary>
/// A timed sequence owned by a behaviour. It runs its iterator step by step between frames and
/// ends when the iterator ends, when it is stopped, or when its owner is destroyed or its object deactivated.
/// </summary>
public sealed class Sequence : Wait
{
    private readonly IEnumerator _routine;
    private Wait? _waiting;
    private double _waitStartedAt;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _routine = routine;
    }

    /// <summary>A sequence that has already ended (one that could not start).</summary>
    internal static Sequence Ended(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator()) { IsFinished = true };

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    internal override bool IsOver(Clock clock, double startedAt) => IsFinished;

    /// <summary>Resumes the sequence if its wait is over. Returns false once it has finished.</summary>
    internal bool Tick(Clock clock)
    {
        if (IsFinished)
        {
            return false;
        }
        if (_waiting != null && !_waiting.IsOver(clock, _waitStartedAt))
        {
            return true;
        }
        Step(clock);
        return !IsFinished;
    }

    internal void Step(Clock clock)
    {
        _waiting = null;
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            IsFinished = true;
            Owner.Host?.Log.Error($"Exception in a timed sequence of {Owner.GetType().Name} on '{Owner.SceneObject.Name}': {e}");
            return;
        }
        if (!more)
        {
            IsFinished = true;
            return;
        }
        object? current = _routine.Current;
        _waitStartedAt = clock.TimeExact;
        switch (current)
        {
            case null:
                _waiting = NextFrame;
                break;
            case Wait w:
                _waiting = w;
                break;
            case IEnumerator nested:
                _waiting = Owner.StartSequence(nested);
                break;
            default:
                _waiting = NextFrame;
                break;
        }
    }
}

/// <summary>Every running sequence of a host, resumed once per frame after the frame step.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _added = new();
    private readonly Clock _clock;

    internal SequenceRunner(Clock clock)
    {
        _clock = clock;
    }

    public int Count => _running.Count + _added.Count;

    internal void Register(Sequence seq) => _added.Add(seq);

    internal void ResumeAll()
    {
        // Sequences started during this pass wait for the next one: their first step already ran.
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Sequence s = _running[i];
            bool alive = !s.IsFinished && s.Owner.IsAttached && s.Owner.SceneObject.ActiveInHierarchy && !s.Owner.SceneObject.IsDestroyed && s.Tick(_clock);
            if (alive)
            {
                _running[write++] = s;
            }
            else
            {
                s.Stop();
                s.Owner.Sequences.Remove(s);
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    internal void Clear()
    {
        foreach (Sequence s in _running)
        {
            s.Stop();
        }
        foreach (Sequence s in _added)
        {
            s.Stop();
        }
        _running.Clear();
        _added.Clear();
    }
}
