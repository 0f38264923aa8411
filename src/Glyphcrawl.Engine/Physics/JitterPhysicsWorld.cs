using System.Numerics;
using Glyphcrawl.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// The physics of one scene, simulated by the Jitter2 library. The engine's components stay the source
/// of truth: before every step the world picks up what the game changed (bodies and colliders added or
/// removed, shapes, switches, kinematic and gravity flags, locks, transforms moved by code, velocities,
/// impulses and forces), steps the simulation single-threaded with the fixed step, writes the poses and
/// velocities of dynamic bodies back, then reports contact and trigger begin and end.
///
/// Colliders without a rigid body are static, each on a static body of its own; colliders on child
/// objects belong to the nearest rigid body up the parent chain (a compound body). Kinematic bodies
/// follow their transforms and push dynamic bodies without being pushed. A body on an inactive object
/// is held still and its colliders take no part. Nothing is changed in the simulation while contact
/// calls run: changes made by them are picked up at the next step or query.
/// </summary>
public sealed partial class JitterPhysicsWorld : IPhysicsWorld
{
    private readonly Scene _scene;
    // Made when the scene first needs it (its first body or collider): a scene without physics, such as
    // a menu, does not pay for a simulation at start-up.
    private World? _sim;
    private JVector _gravity = DefaultGravity;
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<ColliderEntry> _colliders = new();
    private readonly Dictionary<ulong, ColliderEntry> _byShape = new();
    private bool _collidersChanged = true;
    private bool _ownersChanged = true;
    private bool _removals;
    private int _nextId;
    private bool _disposed;
    private float _stepTime = 0.02f;

    public JitterPhysicsWorld(Scene scene)
    {
        _scene = scene;
        _rayPreSolid = proxy => AcceptRayProxy(proxy, false);
        _rayPreAll = proxy => AcceptRayProxy(proxy, true);
        _rayPost = AcceptRayResult;
        _sweepPre = AcceptSweepProxy;

        // Components that joined the scene before the world existed.
        foreach (Rigidbody rb in scene.Registered<Rigidbody>())
        {
            OnBodyAdded(rb);
        }
        foreach (Collider c in scene.Registered<Collider>())
        {
            OnColliderAdded(c);
        }
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _gravity.ToV();
        set
        {
            _gravity = value.ToJ();
            if (_sim != null)
            {
                _sim.Gravity = _gravity;
            }
        }
    }

    /// <summary>The simulation's own gravity when the game sets none.</summary>
    private static readonly JVector DefaultGravity = new(0, -9.81f, 0);

    private World Sim => _sim ??= new World
    {
        SolveMode = SolveMode.Deterministic,
        AllowDeactivation = false,
        NarrowPhaseFilter = new ContactFilter(this),
        Gravity = _gravity,
    };

    // ---- registration (called by the components; changes are applied lazily) ----

    public void OnBodyAdded(Rigidbody body)
    {
        if (_disposed || body.PhysicsEntry != null)
        {
            return;
        }
        JBody jb = Sim.CreateRigidBody();
        var entry = new BodyEntry(this, body, jb, _nextId++);
        jb.Tag = entry;
        Transform t = body.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Damping = (0f, 0f);
        body.PhysicsEntry = entry;
        _bodies.Add(entry);
        _ownersChanged = true;
    }

    public void OnBodyRemoved(Rigidbody body)
    {
        BodyEntry? entry = body.PhysicsEntry;
        if (entry == null)
        {
            return;
        }
        body.PhysicsEntry = null;
        entry.Removed = true;
        _removals = true;
        _ownersChanged = true;
    }

    public void OnColliderAdded(Collider collider)
    {
        if (_disposed || collider.PhysicsEntry != null)
        {
            return;
        }
        var entry = new ColliderEntry(this, collider, _nextId++);
        collider.PhysicsEntry = entry;
        _colliders.Add(entry);
        _collidersChanged = true;
    }

    public void OnColliderRemoved(Collider collider)
    {
        ColliderEntry? entry = collider.PhysicsEntry;
        if (entry == null)
        {
            return;
        }
        collider.PhysicsEntry = null;
        entry.Removed = true;
        entry.Dirty = true;
        _removals = true;
        _collidersChanged = true;
    }

    internal void MarkColliderChanged() => _collidersChanged = true;

    internal void MarkBodyChanged(BodyEntry entry)
    {
        // Activation or parenting of the body's object: its colliders may change owner or state.
        _ownersChanged = true;
    }

    // ---- stepping ----

    public void Step(float dt)
    {
        if (_disposed || dt <= 0f)
        {
            return;
        }
        if (_sim == null && _bodies.Count == 0 && _colliders.Count == 0)
        {
            return;
        }
        _stepTime = dt;
        Synchronize();
        PrepareBodies(dt);
        BeginContactStep();
        Sim.Step(dt, multiThread: false);
        ReadBackBodies();
        EndContactStep();
        DeliverContactEvents();
    }

    /// <summary>
    /// Applies everything the game changed since the last step to the simulation (shapes, switches,
    /// removed objects, transforms of static colliders, bodies moved by code). Steps and ray casts call it.
    /// </summary>
    public void Synchronize()
    {
        if (_disposed)
        {
            return;
        }
        foreach (BodyEntry b in _bodies)
        {
            if (!b.Removed && b.DetectCollisions != b.Component.DetectCollisions)
            {
                b.DetectCollisions = b.Component.DetectCollisions;
                _ownersChanged = true;
            }
            if (!b.Removed && b.Colliders.Count > 0)
            {
                Vector3 s = b.Component.Transform.LossyScale;
                if (s != b.Scale)
                {
                    b.Scale = s;
                    foreach (ColliderEntry c in b.Colliders)
                    {
                        c.Dirty = true;
                    }
                    _collidersChanged = true;
                }
            }
        }
        if (_ownersChanged)
        {
            // Bodies came, went, moved in the hierarchy or changed switches: rebuild only the colliders whose place changes.
            _ownersChanged = false;
            _rebuilt = true;
            foreach (ColliderEntry c in _colliders)
            {
                if (!c.Dirty && NeedsRebuild(c))
                {
                    c.Dirty = true;
                    _collidersChanged = true;
                }
            }
        }
        if (_collidersChanged)
        {
            _collidersChanged = false;
            _rebuilt = true;
            for (int i = 0; i < _colliders.Count; i++)
            {
                ColliderEntry c = _colliders[i];
                if (c.Dirty)
                {
                    Refresh(c);
                }
            }
        }
        if (_removals)
        {
            _removals = false;
            _rebuilt = true;
            _colliders.RemoveAll(static c => c.Removed);
            for (int i = _bodies.Count - 1; i >= 0; i--)
            {
                BodyEntry b = _bodies[i];
                if (b.Removed)
                {
                    foreach (ColliderEntry c in b.Colliders)
                    {
                        Forget(c);
                    }
                    b.Colliders.Clear();
                    Sim.Remove(b.Body);
                    _bodies.RemoveAt(i);
                }
            }
        }
        // Ray casts synchronise too, many times a frame: the poses are only gone over again when a
        // transform of the scene has moved since (or colliders or bodies changed, handled above).
        if (_scene.PoseEpoch != _syncedEpoch || _rebuilt)
        {
            _rebuilt = false;
            SyncStaticAndChildPoses();
            SyncMovedDynamicBodies();
            _syncedEpoch = _scene.PoseEpoch;
        }
    }

    private long _syncedEpoch = -1;
    private bool _rebuilt;

    private void SyncStaticAndChildPoses()
    {
        bool changed = false;
        foreach (ColliderEntry c in _colliders)
        {
            if (c.StaticBody != null)
            {
                Transform t = c.Component.Transform;
                int v = t.Version;
                if (v != c.PoseVersion)
                {
                    c.PoseVersion = v;
                    if (t.LossyScale != c.Scale)
                    {
                        c.Dirty = true;
                        changed = true;
                        continue;
                    }
                    c.StaticBody.Position = t.Position.ToJ();
                    c.StaticBody.Orientation = t.Rotation.ToJ();
                }
            }
            else if (c.OnChild && c.Owner != null)
            {
                ComputeOffset(c.Component, c.Owner.Component.Transform, out Vector3 offset, out Quaternion rotation);
                if (Vector3.DistanceSquared(offset, c.LocalOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.LocalRotation)) < 0.999999f ||
                    c.Component.Transform.LossyScale != c.Scale)
                {
                    c.Dirty = true;
                    changed = true;
                }
            }
        }
        if (changed)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Dirty)
                {
                    Refresh(_colliders[i]);
                }
            }
        }
    }

    /// <summary>Dynamic bodies whose transform the game set since the last step are moved there (teleport).</summary>
    private void SyncMovedDynamicBodies()
    {
        foreach (BodyEntry b in _bodies)
        {
            if (b.Removed || b.Frozen || b.Kinematic == true)
            {
                continue;
            }
            Transform t = b.Component.Transform;
            int v = t.Version;
            if (v == b.PoseVersion)
            {
                continue;
            }
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (!IsFinite(p))
            {
                // Not a place: the body stays where it was, and the next write-back repairs the transform.
                b.PoseVersion = v;
                continue;
            }
            if (Vector3.DistanceSquared(p, b.Body.Position.ToV()) > 1e-12f)
            {
                b.Body.Position = p.ToJ();
            }
            if (MathF.Abs(Quaternion.Dot(q, b.Body.Orientation.ToQ())) < 0.9999999f)
            {
                b.Body.Orientation = q.ToJ();
            }
            b.PoseVersion = t.Version;
        }
    }

    private void PrepareBodies(float dt)
    {
        foreach (BodyEntry b in _bodies)
        {
            Rigidbody rb = b.Component;
            JBody jb = b.Body;
            SceneObject o = rb.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                if (!b.Frozen)
                {
                    b.Frozen = true;
                    jb.MotionType = MotionType.Static;
                    b.Kinematic = null;
                }
                rb.PendingForce = Vector3.Zero;
                b.StepVelocity = Vector3.Zero;
                continue;
            }
            if (b.Frozen)
            {
                b.Frozen = false;
                b.PoseVersion = -1;
                jb.Position = rb.Transform.Position.ToJ();
                jb.Orientation = rb.Transform.Rotation.ToJ();
            }
            bool kinematic = rb.IsKinematic;
            if (b.Kinematic != kinematic)
            {
                b.Kinematic = kinematic;
                jb.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
                b.MassDirty = true;
            }
            if (b.Gravity != rb.UseGravity)
            {
                b.Gravity = rb.UseGravity;
                jb.AffectedByGravity = rb.UseGravity;
            }
            if (b.MassDirty || b.Mass != rb.Mass)
            {
                b.MassDirty = false;
                b.Mass = rb.Mass;
                // A mass of zero or less (or not a number) counts as 1 kg, as it does for impulses.
                jb.SetMassInertia(rb.Mass > 0f && float.IsFinite(rb.Mass) ? rb.Mass : 1f);
            }
            if (b.Locks != rb.Locks)
            {
                b.Locks = rb.Locks;
                MotionAxes axes = MotionAxes.All;
                if ((rb.Locks & RotationLock.X) != 0)
                {
                    axes &= ~MotionAxes.AngularX;
                }
                if ((rb.Locks & RotationLock.Y) != 0)
                {
                    axes &= ~MotionAxes.AngularY;
                }
                if ((rb.Locks & RotationLock.Z) != 0)
                {
                    axes &= ~MotionAxes.AngularZ;
                }
                jb.AllowedMotion = axes;
            }
            if (b.Drag != rb.Drag || b.AngularDrag != rb.AngularDrag)
            {
                b.Drag = rb.Drag;
                b.AngularDrag = rb.AngularDrag;
                jb.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
            }

            if (kinematic)
            {
                // A kinematic body follows its transform: the velocity that reaches it in one step.
                Transform t = rb.Transform;
                Vector3 target = IsFinite(t.Position) ? t.Position : jb.Position.ToV();
                Vector3 current = jb.Position.ToV();
                Vector3 v = (target - current) / dt;
                if (Vector3.DistanceSquared(target, current) > 25f)
                {
                    jb.Position = target.ToJ();
                    v = Vector3.Zero;
                }
                Quaternion q = t.Rotation;
                if (MathF.Abs(Quaternion.Dot(q, jb.Orientation.ToQ())) < 0.9999999f)
                {
                    jb.Orientation = q.ToJ();
                }
                jb.Velocity = v.ToJ();
                jb.AngularVelocity = JVector.Zero;
                rb.PendingForce = Vector3.Zero;
                b.StepVelocity = v;
                continue;
            }

            Vector3 vel = rb.Velocity;
            if (!IsFinite(vel) || !IsFinite(rb.AngularVelocity) || !IsFinite(rb.PendingForce))
            {
                // A broken value from game code would wreck the whole simulation: stop the body instead.
                _scene.Host.Log.Warning($"Rigid body on '{o.Path}' was given a velocity or force that is not a number; it is stopped");
                vel = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.PendingForce = Vector3.Zero;
                rb.ExternalVelocityChange = Vector3.Zero;
            }
            if (rb.PendingForce != Vector3.Zero)
            {
                float m = rb.Mass > 0 && float.IsFinite(rb.Mass) ? rb.Mass : 1f;
                Vector3 dv = rb.PendingForce / m * dt;
                vel += dv;
                rb.ExternalVelocityChange += dv;
                rb.PendingForce = Vector3.Zero;
            }
            jb.Velocity = vel.ToJ();
            jb.AngularVelocity = rb.AngularVelocity.ToJ();
            b.StepVelocity = vel;
        }
    }

    private void ReadBackBodies()
    {
        foreach (BodyEntry b in _bodies)
        {
            if (b.Removed || b.Frozen)
            {
                continue;
            }
            Rigidbody rb = b.Component;
            rb.IsTouchingGround = false;
            if (!rb.ControllerDriven)
            {
                rb.ExternalVelocityChange = Vector3.Zero;
            }
            if (b.Kinematic == true)
            {
                rb.Velocity = b.StepVelocity;
                rb.AngularVelocity = Vector3.Zero;
                continue;
            }
            JBody jb = b.Body;
            rb.Velocity = jb.Velocity.ToV();
            rb.AngularVelocity = jb.AngularVelocity.ToV();
            Transform t = rb.Transform;
            Vector3 p = jb.Position.ToV();
            Quaternion q = jb.Orientation.ToQ();
            if (p != t.Position)
            {
                t.Position = p;
            }
            if (q != t.Rotation)
            {
                t.Rotation = q;
            }
            b.PoseVersion = t.Version;
        }
    }

    // ---- colliders ----

    private static BodyEntry? DesiredOwner(Collider col)
    {
        BodyEntry? owner = col.AttachedRigidbody?.PhysicsEntry;
        return owner is { Removed: false } ? owner : null;
    }

    /// <summary>Whether the collider takes part now: switched on, on an active object of this scene, its body detecting collisions.</summary>
    private bool WantsInWorld(ColliderEntry c, BodyEntry? owner)
    {
        if (c.Removed)
        {
            return false;
        }
        Collider col = c.Component;
        SceneObject o = col.SceneObject;
        return col.Enabled && !o.IsDestroyed && o.Scene == _scene && o.ActiveInHierarchy && (owner == null || owner.Component.DetectCollisions);
    }

    private bool NeedsRebuild(ColliderEntry c)
    {
        BodyEntry? owner = DesiredOwner(c.Component);
        bool wanted = WantsInWorld(c, owner);
        return wanted != c.InWorld || (wanted && owner != c.Owner);
    }

    /// <summary>Rebuilds a collider's shape from the component: owner, switches, size, offset.</summary>
    private void Refresh(ColliderEntry c)
    {
        c.Dirty = false;
        Detach(c);
        BodyEntry? owner = c.Removed ? null : DesiredOwner(c.Component);
        if (!WantsInWorld(c, owner))
        {
            return;
        }
        Collider col = c.Component;
        SceneObject o = col.SceneObject;
        Transform t = o.Transform;
        Vector3 scale = t.LossyScale;
        if (!IsFinite(t.Position) || !IsFinite(scale))
        {
            return;
        }
        RigidBodyShape baseShape = CreateBaseShape(col, scale);
        ColliderShape shape;
        if (owner == null)
        {
            shape = new ColliderShape(baseShape, MathUtil.Multiply(col.Center, scale).ToJ(), JMatrix.Identity, c);
            JBody sb = Sim.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            sb.Position = t.Position.ToJ();
            sb.Orientation = t.Rotation.ToJ();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Tag = c;
            // Asleep from the start: an awake static body would be refitted and paired with its
            // neighbours (the level's other pieces) at every step, for nothing. Moving bodies still
            // meet it, and moving it later updates its bounds.
            Sim.ForceSleepIsland(sb.Island);
            c.StaticBody = sb;
            c.PoseVersion = t.Version;
            c.OnChild = false;
        }
        else
        {
            Transform bt = owner.Component.Transform;
            ComputeOffset(col, bt, out Vector3 offset, out Quaternion rotation);
            shape = new ColliderShape(baseShape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()), c);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
            owner.Colliders.Add(c);
            owner.Scale = bt.LossyScale;
            c.Owner = owner;
            c.OnChild = o != owner.Component.SceneObject;
            c.LocalOffset = offset;
            c.LocalRotation = rotation;
        }
        c.Shape = shape;
        c.Scale = scale;
        c.IsTrigger = col.IsTrigger;
        _byShape[shape.ShapeId] = c;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void ComputeOffset(Collider col, Transform body, out Vector3 offset, out Quaternion rotation)
    {
        Transform t = col.Transform;
        Quaternion inv = Quaternion.Conjugate(body.Rotation);
        offset = Vector3.Transform(t.TransformPoint(col.Center) - body.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation);
    }

    private static RigidBodyShape CreateBaseShape(Collider col, Vector3 scale)
    {
        const float min = 1e-3f;
        Vector3 a = Vector3.Abs(scale);
        switch (col)
        {
            case SphereCollider s:
                return new SphereShape(MathF.Max(min, s.Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
            case CapsuleCollider cap:
                {
                    float r = MathF.Max(min, cap.Radius * MathF.Max(a.X, a.Z));
                    float length = MathF.Max(0f, cap.Height * a.Y - 2f * r);
                    return new CapsuleShape(r, length);
                }
            case BoxCollider box:
                return new BoxShape(Vector3.Max(new Vector3(min), MathUtil.Multiply(Vector3.Abs(box.Size), a)).ToJ());
            case MeshCollider mesh:
                return new BoxShape(Vector3.Max(new Vector3(min), MathUtil.Multiply(Vector3.Abs(mesh.Size), a)).ToJ());
            default:
                {
                    Bounds wb = col.WorldBounds;
                    return new BoxShape(Vector3.Max(new Vector3(min), wb.Size).ToJ());
                }
        }
    }

    /// <summary>Takes a collider's shape out of the simulation.</summary>
    private void Detach(ColliderEntry c)
    {
        if (c.Shape == null)
        {
            c.Owner = null;
            return;
        }
        if (c.StaticBody != null)
        {
            Sim.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Owner != null)
        {
            if (!c.Owner.Removed)
            {
                c.Owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Owner.MassDirty = true;
            }
            c.Owner.Colliders.Remove(c);
        }
        Forget(c);
    }

    private void Forget(ColliderEntry c)
    {
        if (c.Shape != null)
        {
            _byShape.Remove(c.Shape.ShapeId);
        }
        c.Shape = null;
        c.Owner = null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (BodyEntry b in _bodies)
        {
            if (b.Component.PhysicsEntry == b)
            {
                b.Component.PhysicsEntry = null;
            }
        }
        foreach (ColliderEntry c in _colliders)
        {
            if (c.Component.PhysicsEntry == c)
            {
                c.Component.PhysicsEntry = null;
            }
        }
        _bodies.Clear();
        _colliders.Clear();
        _byShape.Clear();
        _sim?.Dispose();
    }
}
