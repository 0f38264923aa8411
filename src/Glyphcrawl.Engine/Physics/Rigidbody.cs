using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>How a force or impulse is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force for one physics step: velocity changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>An impulse: velocity changes by impulse ÷ mass.</summary>
    Impulse,

    /// <summary>A velocity change, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration for one physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Rotation locks of a rigid body.</summary>
[Flags]
public enum RotationLock
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// A simulated body. The physics world moves its object; the game sets velocities, applies forces
/// and impulses and switches gravity, kinematic mode and collision detection.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by its transform and pushes others without being pushed.</summary>
    public bool IsKinematic { get; set; }

    public bool DetectCollisions { get; set; } = true;

    public RotationLock Locks { get; set; }

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    /// <summary>Forces applied since the last physics step (world axes, newtons), integrated at the next step.</summary>
    internal Vector3 PendingForce;

    /// <summary>
    /// Velocity changes from impulses and forces not yet taken by a controller that drives this body
    /// (the first-person controller keeps them as knock-back instead of overwriting them).
    /// </summary>
    internal Vector3 ExternalVelocityChange;

    /// <summary>A live controller takes <see cref="ExternalVelocityChange"/>; otherwise the world drops it after each step.</summary>
    internal bool ControllerDriven;

    /// <summary>The physics world's record of this body; null while no world simulates it.</summary>
    internal BodyEntry? PhysicsEntry;

    /// <summary>True when, after the last physics step, the body rested on a surface that faces upwards.</summary>
    public bool IsTouchingGround { get; internal set; }

    /// <summary>
    /// True when, after the last physics step, the body had come to rest and the simulation let it sleep
    /// (it wakes by itself when disturbed: a velocity, force or move, a touch, a change round it).
    /// </summary>
    public bool IsSleeping { get; internal set; }

    /// <summary>Applies a force or impulse along world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = Mass > 0 && float.IsFinite(Mass) ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Impulse:
                _velocity += force / m;
                ExternalVelocityChange += force / m;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                ExternalVelocityChange += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * m;
                break;
            default:
                PendingForce += force;
                break;
        }
    }

    /// <summary>Applies a force or impulse along the object's own axes (right, up, forward).</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    internal override void OnAttachedToScene(Scene scene)
    {
        scene.Register<Rigidbody>(this);
        scene.Host.PhysicsFor(scene)?.OnBodyAdded(this);
    }

    internal override void OnRemovedFromScene(Scene scene)
    {
        scene.Unregister<Rigidbody>(this);
        scene.Host.PhysicsFor(scene)?.OnBodyRemoved(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        PendingForce = Vector3.Zero;
        ExternalVelocityChange = Vector3.Zero;
        ControllerDriven = false;
        PhysicsEntry = null;
        IsTouchingGround = false;
        IsSleeping = false;
    }

    internal override void OnHierarchyChanged() => PhysicsEntry?.MarkChanged();
}
