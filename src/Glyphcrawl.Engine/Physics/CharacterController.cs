using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>Which sides of a character controller's capsule touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that its owner moves with <see cref="Move"/>: it slides along walls, stops at
/// ceilings, lands on floors, climbs steps up to <see cref="StepOffset"/> high and walks up slopes up to
/// <see cref="SlopeLimit"/>. It is not a rigid body: the solver does not push it, and it moves only when
/// told. It collides with the solid colliders of the scene's physics world (triggers and the colliders of
/// its own object and children aside); without a physics world it moves freely.
/// </summary>
public sealed class CharacterController : Component
{
    private const int MaxSlides = 4;
    private const int MaxDepenetrations = 4;

    /// <summary>Radius of the capsule in metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height of the capsule in metres, hemispheres included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Centre of the capsule relative to the object's position (world axes).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Highest step, in metres, that the capsule climbs while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees, that counts as floor; steeper surfaces are walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    public bool Enabled { get; set; } = true;

    /// <summary>The capsule stood on floor at the end of the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The movement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Vertical speed kept by <see cref="SimpleMove"/> (falling under gravity).</summary>
    private float _fallSpeed;

    private float HalfLength => MathF.Max(0f, Height * 0.5f - Radius);

    private float Cos => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * MathUtil.Deg2Rad);

    private IPhysicsWorld? World => SceneObject.Scene is { } s ? s.Host.PhysicsFor(s) : null;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world axes, metres), sliding along what it meets; returns which
    /// sides touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Enabled || !IsAttached || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }
        Transform t = Transform;
        Vector3 start = t.Position;
        IPhysicsWorld? world = World;
        if (world == null)
        {
            t.Position = start + motion;
            Finish(start, CollisionFlags.None, false);
            return CollisionFlags.None;
        }
        world.Synchronize();
        var flags = CollisionFlags.None;
        Vector3 c = start + Center;
        c = Depenetrate(world, c, ref flags);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool walking = horizontal.LengthSquared() > 1e-12f;
        Vector3 before = c;
        CollisionFlags flagsBefore = flags;
        if (walking && StepOffset > 0f && vertical <= 1e-6f)
        {
            // Lift by the step height first, so that a step lower than it passes under the capsule; what it
            // lands on afterwards must not be higher than the lift, else the move is made again without it.
            float feet = c.Y - HalfLength - Radius;
            float raised = SweepVertical(world, ref c, StepOffset, ref flags, out _);
            c = Slide(world, c, horizontal, ref flags);
            float landedAt = SweepVertical(world, ref c, -(raised - vertical), ref flags, out Vector3 touched) < raised - vertical - 1e-5f
                ? touched.Y
                : float.NegativeInfinity;
            if (landedAt <= feet + raised + 1e-3f)
            {
                walking = false;
                vertical = 0f;
            }
            else
            {
                c = before;
                flags = flagsBefore;
            }
        }
        if (walking)
        {
            c = Slide(world, c, horizontal, ref flags);
        }
        if (vertical != 0f)
        {
            SweepVertical(world, ref c, vertical, ref flags, out _);
        }
        c = Depenetrate(world, c, ref flags);

        bool grounded = (flags & CollisionFlags.Below) != 0 || ProbeGround(world, c);
        t.Position = c - Center;
        Finish(start, flags, grounded);
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (metres per second, the vertical part ignored) for this frame and
    /// falls under the world's gravity; returns whether it stands on floor afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsAttached || SceneObject.Scene == null)
        {
            return false;
        }
        float dt = Host?.Clock.DeltaTime ?? 0f;
        float g = World?.Gravity.Y ?? -9.81f;
        _fallSpeed = IsGrounded ? MathF.Min(0f, _fallSpeed) + g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded && _fallSpeed < 0f)
        {
            _fallSpeed = 0f;
        }
        return IsGrounded;
    }

    private void Finish(Vector3 start, CollisionFlags flags, bool grounded)
    {
        CollisionFlags = flags;
        IsGrounded = grounded;
        float dt = Host?.Clock.DeltaTime ?? 0f;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
    }

    private CollisionFlags Classify(Vector3 normal) =>
        normal.Y >= Cos ? CollisionFlags.Below : normal.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>Moves straight up (positive) or down (negative) until something is met; returns the distance moved.</summary>
    private float SweepVertical(IPhysicsWorld world, ref Vector3 c, float amount, ref CollisionFlags flags, out Vector3 touched)
    {
        touched = Vector3.Zero;
        if (amount == 0f)
        {
            return 0f;
        }
        Vector3 dir = amount > 0f ? Vector3.UnitY : -Vector3.UnitY;
        float distance = MathF.Abs(amount);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!world.SweepCapsule(c, Radius, HalfLength, dir, distance + SkinWidth, SceneObject, out CapsuleHit h))
            {
                c += dir * distance;
                return distance;
            }
            (float hit, Vector3 normal, touched) = h;
            if (hit <= 0f && attempt == 0)
            {
                c = Depenetrate(world, c, ref flags);
                continue;
            }
            float moved = MathF.Max(0f, MathF.Min(distance, hit - SkinWidth));
            c += dir * moved;
            flags |= amount > 0f ? CollisionFlags.Above : normal.Y >= Cos ? CollisionFlags.Below : CollisionFlags.Sides;
            return moved;
        }
        return 0f;
    }

    /// <summary>Moves along the horizontal <paramref name="delta"/>, sliding along walls.</summary>
    private Vector3 Slide(IPhysicsWorld world, Vector3 c, Vector3 delta, ref CollisionFlags flags)
    {
        Vector3 original = delta;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = delta.Length();
            if (length < 1e-6f)
            {
                break;
            }
            Vector3 dir = delta / length;
            if (!world.SweepCapsule(c, Radius, HalfLength, dir, length + SkinWidth, SceneObject, out CapsuleHit h))
            {
                c += delta;
                break;
            }
            (float hit, Vector3 normal, _) = h;
            if (hit <= 0f)
            {
                // Touching already: leave the overlap and try again.
                c = Depenetrate(world, c, ref flags);
                if (!world.SweepCapsule(c, Radius, HalfLength, dir, length + SkinWidth, SceneObject, out h))
                {
                    c += delta;
                    break;
                }
                (hit, normal, _) = h;
                if (hit <= 0f)
                {
                    break;
                }
            }
            float moved = MathF.Max(0f, MathF.Min(length, hit - SkinWidth));
            c += dir * moved;
            flags |= CollisionFlags.Sides;
            // Walls (and floor edges met side-on) push only sideways: the capsule never climbs them.
            var wall = new Vector3(normal.X, 0f, normal.Z);
            if (wall.LengthSquared() < 1e-8f)
            {
                break;
            }
            wall = Vector3.Normalize(wall);
            Vector3 rest = dir * (length - moved);
            delta = rest - wall * Vector3.Dot(rest, wall);
            if (Vector3.Dot(delta, original) <= 0f)
            {
                // Never slide back against the requested direction (corners).
                break;
            }
        }
        return c;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps: up out of floors, sideways out of walls.</summary>
    private Vector3 Depenetrate(IPhysicsWorld world, Vector3 c, ref CollisionFlags flags)
    {
        for (int i = 0; i < MaxDepenetrations; i++)
        {
            if (!world.DeepestCapsuleOverlap(c, Radius, HalfLength, SceneObject, out Vector3 push, out float depth))
            {
                break;
            }
            CollisionFlags side = Classify(push);
            flags |= side;
            if (side == CollisionFlags.Below)
            {
                c.Y += depth / MathF.Max(push.Y, 0.1f) + 1e-4f;
            }
            else if (side == CollisionFlags.Sides)
            {
                var wall = new Vector3(push.X, 0f, push.Z);
                float l = wall.Length();
                c += l > 1e-6f ? wall / l * (depth / l + 1e-4f) : push * (depth + 1e-4f);
            }
            else
            {
                c += push * (depth + 1e-4f);
            }
        }
        return c;
    }

    private bool ProbeGround(IPhysicsWorld world, Vector3 c) =>
        world.SweepCapsule(c, Radius, HalfLength, -Vector3.UnitY, SkinWidth * 2f + 0.02f, SceneObject, out CapsuleHit hit) &&
        hit.Normal.Y >= Cos;
}
