using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>A contact as a behaviour sees it: the other object and collider, and the relative velocity of the two bodies.</summary>
public readonly struct Contact
{
    public Contact(Collider thisCollider, Collider otherCollider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.SceneObject;

    public Rigidbody? OtherBody => OtherCollider.AttachedRigidbody;

    /// <summary>
    /// Velocity of this collider's body minus the other's (a static collider counts as still), taken just
    /// before the step in which the touch began or ended: for a begin, the speed of the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at the touch, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>The physics of one scene; the host creates one per loaded scene.</summary>
public interface IPhysicsWorld : IDisposable
{
    Vector3 Gravity { get; set; }

    void OnBodyAdded(Rigidbody body);

    void OnBodyRemoved(Rigidbody body);

    void OnColliderAdded(Collider collider);

    void OnColliderRemoved(Collider collider);

    /// <summary>One fixed step of <paramref name="dt"/> seconds, followed by the contact and trigger calls, in a deterministic order.</summary>
    void Step(float dt);

    /// <summary>Nearest non-trigger collider hit along the ray within <paramref name="maxDistance"/>.</summary>
    bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers = false);

    /// <summary>
    /// Brings the world up to date with what changed in the scene since the last step or query (colliders
    /// moved, switched or resized by code). Steps and ray casts do it themselves; a caller makes a batch of
    /// shape queries after one call, and the queries then see the world as it stood at that call.
    /// </summary>
    void Synchronize()
    {
    }

    /// <summary>
    /// Sweeps an upright capsule (its centre at <paramref name="center"/>, <paramref name="halfLength"/>
    /// between the centre and each hemisphere's centre) along the unit <paramref name="direction"/> up to
    /// <paramref name="distance"/>, against solid colliders, those of <paramref name="ignore"/> and its
    /// children aside. On a hit, gives how far it went, the surface normal facing the capsule and the
    /// point touched; a capsule that overlaps something at the start reports distance 0 and a zero normal.
    /// </summary>
    bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, SceneObject? ignore, out CapsuleHit hit);

    /// <summary>
    /// The deepest overlap of an upright capsule with a solid collider (those of <paramref name="ignore"/>
    /// and its children aside): the unit direction that moves the capsule out and how far. False when it
    /// overlaps nothing.
    /// </summary>
    bool DeepestCapsuleOverlap(Vector3 center, float radius, float halfLength, SceneObject? ignore, out Vector3 pushDirection, out float depth);
}

/// <summary>Where a swept capsule stopped: the distance it went, the obstacle's normal facing it and the point touched.</summary>
public readonly record struct CapsuleHit(float Distance, Vector3 Normal, Vector3 Point);
