using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>A contact as a behaviour sees it: the other object and collider, and the relative velocity of the two bodies.</summary>
public sealed class Contact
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
}
