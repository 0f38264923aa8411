using System.Numerics;
using Glyphcrawl.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// Contact and trigger reports. After every step the touching pairs of colliders are collected (solid
/// pairs from the simulation's contact manifolds, trigger pairs from the narrow phase, where they are
/// also kept from pushing) and compared with the previous step's pairs. Ended pairs are reported first,
/// then new pairs, each group sorted by the colliders' order of joining the world, so a run repeats
/// exactly. Each report goes to the behaviours of the collider's object and, when it differs, of the
/// object of the rigid body that carries the collider; the report names the other collider.
///
/// A collider whose object is destroyed or deactivated, or that is switched off, leaves its pairs: the
/// other side then gets the end report at the next step; the destroyed or inactive side gets no call
/// any more (also not for reports of the current step that are still to be delivered).
/// </summary>
public sealed partial class JitterPhysicsWorld
{
    private Dictionary<long, PairRecord> _pairs = new();
    private Dictionary<long, PairRecord> _previousPairs = new();
    private readonly List<PairEvent> _events = new();
    // A comparison rather than a comparer: sorting with a comparer makes a delegate at every sort.
    private static readonly Comparison<PairEvent> EventOrder = static (x, y) =>
        x.Begin != y.Begin ? (x.Begin ? 1 : -1) : x.Key.CompareTo(y.Key);

    // The calls handed to the scene's dispatch read the report from these fields, so delivering allocates
    // nothing (a report is a value).
    private Contact? _deliveredContact;
    private Collider? _deliveredOther;
    private Action<Behaviour>? _contactBegin;
    private Action<Behaviour>? _contactEnd;
    private Action<Behaviour>? _triggerBegin;
    private Action<Behaviour>? _triggerEnd;

    private struct PairRecord
    {
        public ColliderEntry A;
        public ColliderEntry B;
        public bool Trigger;
        public Vector3 Point;

        /// <summary>Points from B towards A: the direction that pushes A away from B.</summary>
        public Vector3 NormalTowardA;
    }

    private struct PairEvent
    {
        public long Key;
        public bool Begin;
        public PairRecord Pair;
    }

    private static long PairKey(ColliderEntry a, ColliderEntry b) => ((long)a.Id << 32) | (uint)b.Id;

    private void BeginContactStep()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
    }

    /// <summary>Called by the narrow phase for every touching pair of shapes; trigger pairs are recorded and kept from pushing.</summary>
    private bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape sa || shapeB is not ColliderShape sb)
        {
            return true;
        }
        if (!sa.Entry.IsTrigger && !sb.Entry.IsTrigger)
        {
            return true;
        }
        if (penetration >= -1e-4f)
        {
            Vector3 point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            // The normal pushes shape B along it and shape A against it.
            AddPair(sa.Entry, sb.Entry, true, point, -normal.ToV());
        }
        return false;
    }

    private void AddPair(ColliderEntry a, ColliderEntry b, bool trigger, Vector3 point, Vector3 normalTowardA)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normalTowardA = -normalTowardA;
        }
        long key = PairKey(a, b);
        if (_pairs.ContainsKey(key))
        {
            return;
        }
        _pairs[key] = new PairRecord { A = a, B = b, Trigger = trigger, Point = point, NormalTowardA = normalTowardA };
    }

    /// <summary>Collects the solid pairs from the contact manifolds and marks bodies that stand on something.</summary>
    private void EndContactStep()
    {
        Span<ContactData> contacts = Sim.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // Bits 0-3: contact points valid now; bits 4-7: points the solver used in this step. A point of a
            // walking body drifts and breaks within the step that used it, so both count as touching.
            uint mask = cd.UsageMask;
            uint valid = (mask | (mask >> 4)) & ContactData.MaskContactAll;
            if (valid == 0)
            {
                continue;
            }
            if (!_byShape.TryGetValue(cd.Key.Key1, out ColliderEntry? a) || !_byShape.TryGetValue(cd.Key.Key2, out ColliderEntry? b))
            {
                continue;
            }
            ref ContactData.Contact c = ref cd.Contact0;
            if ((valid & ContactData.MaskContact0) == 0)
            {
                c = ref (valid & ContactData.MaskContact1) != 0 ? ref cd.Contact1 : ref (valid & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            }
            Vector3 point = (a.JitterBody?.Position ?? JVector.Zero).ToV() + c.RelativePosition1.ToV();
            // The manifold's normal points from the first body (the shape of Key1) towards the second.
            Vector3 normalTowardA = -c.Normal.ToV();
            MarkGround(a, normalTowardA);
            MarkGround(b, -normalTowardA);
            AddPair(a, b, false, point, normalTowardA);
        }
        CollectKinematicTriggers();
    }

    /// <summary>
    /// The simulation tests no pair of two bodies that it does not move (kinematic or static), so trigger
    /// volumes among them are tested here: a kinematic body's shapes against the static and kinematic shapes
    /// around them, reported when either is a trigger.
    /// </summary>
    private void CollectKinematicTriggers()
    {
        foreach (BodyEntry b in _bodies)
        {
            if (b.Removed || b.Frozen || b.Kinematic != true)
            {
                continue;
            }
            foreach (ColliderEntry mine in b.Colliders)
            {
                if (mine.Shape == null)
                {
                    continue;
                }
                JBoundingBox box = mine.Shape.WorldBoundingBox;
                _overlapHits.Clear();
                Sim.DynamicTree.Query(_overlapHits, in box);
                foreach (IDynamicTreeProxy proxy in _overlapHits)
                {
                    if (proxy is not ColliderShape other || other.Entry == mine || other.Entry.Owner == b)
                    {
                        continue;
                    }
                    ColliderEntry o = other.Entry;
                    bool still = o.StaticBody != null || o.Owner?.Kinematic == true;
                    if (!still || (!mine.IsTrigger && !o.IsTrigger) || mine.Shape.RigidBody is not { } ja || other.RigidBody is not { } jb)
                    {
                        continue;
                    }
                    ColliderShape sa = mine.Shape;
                    JQuaternion oa = ja.Orientation;
                    JQuaternion ob = jb.Orientation;
                    JVector pa = ja.Position;
                    JVector pb = jb.Position;
                    if (NarrowPhase.MprEpa(in sa, in other, in oa, in ob, in pa, in pb, out JVector pointA, out JVector pointB, out JVector n, out _))
                    {
                        // The normal points from A towards B.
                        AddPair(mine, o, true, (pointA.ToV() + pointB.ToV()) * 0.5f, -n.ToV());
                    }
                }
                _overlapHits.Clear();
            }
        }
    }

    private static void MarkGround(ColliderEntry e, Vector3 normalTowardBody)
    {
        if (e.Owner != null && normalTowardBody.Y > 0.7f)
        {
            e.Owner.Component.IsTouchingGround = true;
        }
    }

    private void DeliverContactEvents()
    {
        _events.Clear();
        foreach (KeyValuePair<long, PairRecord> kv in _previousPairs)
        {
            if (!_pairs.ContainsKey(kv.Key))
            {
                _events.Add(new PairEvent { Key = kv.Key, Begin = false, Pair = kv.Value });
            }
        }
        foreach (KeyValuePair<long, PairRecord> kv in _pairs)
        {
            if (!_previousPairs.ContainsKey(kv.Key))
            {
                _events.Add(new PairEvent { Key = kv.Key, Begin = true, Pair = kv.Value });
            }
        }
        if (_events.Count == 0)
        {
            return;
        }
        _events.Sort(EventOrder);
        _contactBegin ??= b => b.OnContactBegin(_deliveredContact!.Value);
        _contactEnd ??= b => b.OnContactEnd(_deliveredContact!.Value);
        _triggerBegin ??= b => b.OnTriggerBegin(_deliveredOther!);
        _triggerEnd ??= b => b.OnTriggerEnd(_deliveredOther!);
        for (int i = 0; i < _events.Count; i++)
        {
            PairEvent e = _events[i];
            Vector3 va = e.Pair.A.Owner?.StepVelocity ?? Vector3.Zero;
            Vector3 vb = e.Pair.B.Owner?.StepVelocity ?? Vector3.Zero;
            Deliver(e.Pair.A, e.Pair.B, e.Begin, e.Pair.Trigger, va - vb, e.Pair.Point, e.Pair.NormalTowardA);
            Deliver(e.Pair.B, e.Pair.A, e.Begin, e.Pair.Trigger, vb - va, e.Pair.Point, -e.Pair.NormalTowardA);
        }
        _events.Clear();
        _deliveredContact = null;
        _deliveredOther = null;
    }

    private void Deliver(ColliderEntry self, ColliderEntry other, bool begin, bool trigger, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider col = self.Component;
        SceneObject own = col.SceneObject;
        if (own.IsDestroyed || own.Scene != _scene)
        {
            return;
        }
        SceneObject? bodyObject = col.AttachedRigidbody?.SceneObject;
        string moment;
        Action<Behaviour> call;
        if (trigger)
        {
            _deliveredOther = other.Component;
            moment = begin ? "trigger begin" : "trigger end";
            call = begin ? _triggerBegin! : _triggerEnd!;
        }
        else
        {
            _deliveredContact = new Contact(col, other.Component, relativeVelocity, point, normal);
            moment = begin ? "contact begin" : "contact end";
            call = begin ? _contactBegin! : _contactEnd!;
        }
        Contact? contact = _deliveredContact;
        Collider? otherCollider = _deliveredOther;
        _scene.Dispatch(own, moment, call);
        if (bodyObject != null && bodyObject != own)
        {
            // A call on the first object may have delivered other reports meanwhile: restore this one.
            _deliveredContact = contact;
            _deliveredOther = otherCollider;
            _scene.Dispatch(bodyObject, moment, call);
        }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly JitterPhysicsWorld _owner;

        public ContactFilter(JitterPhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            _owner.FilterContact(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
