using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// Sleeping. A body that has rested for a second (barely moving) is put to sleep by the simulation and
/// costs nothing until something disturbs it; the game sees it as resting, with no velocity, and its
/// touches stay as they were. It wakes when the game gives it a velocity, an impulse or a force, moves it,
/// changes its mass, gravity, locks or kinematic switch, or changes its colliders; when an awake body
/// or a moving kinematic body touches it; when the world's gravity changes; and when a collider near it
/// comes, goes, moves or changes (a floor taken away, a door swung into it, a trigger moved over it).
///
/// The simulation does not test pairs in which neither side moves, so the pairs of a sleeping body with
/// static colliders and with other sleeping bodies are carried over from the step before, as they were.
/// </summary>
public sealed partial class JitterPhysicsWorld
{
    /// <summary>Steps taken so far (to tell colliders moved in this step).</summary>
    private long _stepCount;

    /// <summary>Some body slept after the last step (nothing near a changed collider needs waking otherwise).</summary>
    private bool _anyAsleep;

    /// <summary>Asks a body to be awake for the next step.</summary>
    private void Wake(BodyEntry b)
    {
        if (b.Removed || b.Frozen)
        {
            return;
        }
        b.Wake = true;
        if (!b.Body.IsActive)
        {
            // At once, not at the start of the next step: the step about to run moves it.
            b.Body.SetActivationState(true);
        }
    }

    private void WakeAll()
    {
        foreach (BodyEntry b in _bodies)
        {
            Wake(b);
        }
    }

    /// <summary>Wakes the bodies whose colliders overlap <paramref name="box"/> (grown a little, for bodies resting against it).</summary>
    private void WakeAround(JBoundingBox box)
    {
        if (_sim == null || !_anyAsleep)
        {
            return;
        }
        var grow = new JVector(0.05f, 0.05f, 0.05f);
        var grown = new JBoundingBox(box.Min - grow, box.Max + grow);
        _wakeHits.Clear();
        _sim.DynamicTree.Query(_wakeHits, in grown);
        foreach (IDynamicTreeProxy proxy in _wakeHits)
        {
            if (proxy is ColliderShape { Entry.Owner: { } owner })
            {
                Wake(owner);
            }
        }
        _wakeHits.Clear();
    }

    private readonly List<IDynamicTreeProxy> _wakeHits = new();

    /// <summary>Wakes what rests on or in a collider whose shape is about to change, move or go.</summary>
    private void WakeAroundShape(ColliderEntry c)
    {
        if (c.Shape != null)
        {
            WakeAround(c.Shape.WorldBoundingBox);
        }
        if (c.Owner != null)
        {
            Wake(c.Owner);
        }
    }

    /// <summary>
    /// After the step: pairs that neither side could have changed (each side static and not moved in
    /// this step, or a body that slept through it) are kept from the step before; a sleeping body that an
    /// awake one touches is woken for the next step.
    /// </summary>
    private void KeepRestingPairs()
    {
        foreach (KeyValuePair<long, PairRecord> kv in _previousPairs)
        {
            PairRecord p = kv.Value;
            if (!_pairs.ContainsKey(kv.Key) && StillThroughStep(p.A) && StillThroughStep(p.B))
            {
                _pairs[kv.Key] = p;
                if (!p.Trigger)
                {
                    MarkGround(p.A, p.NormalTowardA);
                    MarkGround(p.B, -p.NormalTowardA);
                }
            }
        }
        foreach (KeyValuePair<long, PairRecord> kv in _pairs)
        {
            PairRecord p = kv.Value;
            if (p.Trigger)
            {
                continue;
            }
            WakeIfTouchedByMover(p.A, p.B);
            WakeIfTouchedByMover(p.B, p.A);
        }
    }

    private void WakeIfTouchedByMover(ColliderEntry sleeper, ColliderEntry other)
    {
        if (sleeper.Owner is { } s && !s.Body.IsActive && other.Owner is { } o && o.Body.IsActive && !o.Frozen &&
            (o.StepVelocity != Vector3.Zero || o.Component.AngularVelocity != Vector3.Zero))
        {
            Wake(s);
        }
    }

    /// <summary>The collider did not move in this step: static and left where it was, or on a body that slept through it.</summary>
    private bool StillThroughStep(ColliderEntry c)
    {
        if (c.Removed || !c.InWorld)
        {
            return false;
        }
        if (c.StaticBody != null)
        {
            return c.MovedAtStep != _stepCount;
        }
        return c.Owner is { Removed: false, Frozen: false, AsleepAtStep: true };
    }
}
