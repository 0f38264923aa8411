using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glyphcrawl.Engine.Physics;

/// <summary>What the physics world keeps for one rigid body: its simulated twin and the values last pushed to it.</summary>
internal sealed class BodyEntry
{
    private readonly JitterPhysicsWorld _world;

    public BodyEntry(JitterPhysicsWorld world, Rigidbody component, JBody body, int id)
    {
        _world = world;
        Component = component;
        Body = body;
        Id = id;
    }

    public Rigidbody Component { get; }

    public JBody Body { get; }

    /// <summary>Stable order of creation in this world (deterministic sorting).</summary>
    public int Id { get; }

    /// <summary>Colliders whose shapes are attached to this body now.</summary>
    public List<ColliderEntry> Colliders { get; } = new();

    public bool Removed;

    /// <summary>The body's object is inactive: the body is held still and takes no part.</summary>
    public bool Frozen;

    public bool MassDirty = true;
    public bool? Kinematic;
    public bool? Gravity;
    public bool? DetectCollisions;
    public float Mass = float.NaN;
    public RotationLock? Locks;
    public float Drag = float.NaN;
    public float AngularDrag = float.NaN;

    /// <summary>Transform version right after the world last wrote (or read) the pose; a different version means the game moved it.</summary>
    public int PoseVersion = -1;

    public Vector3 Scale = new(float.NaN);

    /// <summary>Velocity handed to the solver for the current step (relative velocities of contacts).</summary>
    public Vector3 StepVelocity;

    /// <summary>The velocities last written to the component: a sleeping body whose velocities differ was given new ones.</summary>
    public Vector3 ReadVelocity;

    public Vector3 ReadAngularVelocity;

    /// <summary>Something disturbed the body since the last step: it takes part in the next one awake.</summary>
    public bool Wake;

    /// <summary>The body slept when the current step began (it did not move in it).</summary>
    public bool AsleepAtStep;

    public void MarkChanged() => _world.MarkBodyChanged(this);
}

/// <summary>What the physics world keeps for one collider: its shape, on the owning body or on a static body of its own.</summary>
internal sealed class ColliderEntry
{
    private readonly JitterPhysicsWorld _world;

    public ColliderEntry(JitterPhysicsWorld world, Collider component, int id)
    {
        _world = world;
        Component = component;
        Id = id;
    }

    public Collider Component { get; }

    /// <summary>Stable order of creation in this world (deterministic sorting of contacts).</summary>
    public int Id { get; }

    public bool Dirty = true;
    public bool Removed;

    /// <summary>The rigid body that carries the shape; null for a static collider.</summary>
    public BodyEntry? Owner;

    /// <summary>The collider's own static body, while it is static and in the world.</summary>
    public JBody? StaticBody;

    public ColliderShape? Shape;

    public bool IsTrigger;

    /// <summary>Static colliders: transform version the body's pose was taken from.</summary>
    public int PoseVersion = -1;

    /// <summary>The step in which the collider last moved or changed shape (its pairs are tested anew then).</summary>
    public long MovedAtStep = -1;

    public Vector3 Scale;

    /// <summary>The collider sits on a child of its body's object: its offset is checked every step.</summary>
    public bool OnChild;

    /// <summary>The transform whose moves this collider's pose follows (static or on a child), while in the world.</summary>
    public Glyphcrawl.Engine.Core.Transform? Watched;

    public Vector3 LocalOffset;

    public Quaternion LocalRotation;

    public bool InWorld => Shape != null;

    public JBody? JitterBody => Owner?.Body ?? StaticBody;

    public void MarkChanged()
    {
        if (!Dirty)
        {
            Dirty = true;
            _world.MarkColliderChanged();
        }
    }
}

/// <summary>A collider's shape as the physics library holds it, placed in its body's frame and linked back to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix rotation, ColliderEntry entry)
        : base(shape, translation, rotation)
    {
        Entry = entry;
    }

    public ColliderEntry Entry { get; }
}
