using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Engine.Tests.Physics;

/// <summary>
/// A physics world that is not the engine's own: solid half-spaces only, each given by the normal that
/// points out of it into free space and its offset (solid where normal · p &lt; offset). It answers the
/// capsule queries exactly and simulates nothing.
/// </summary>
internal sealed class PlaneWorld : IPhysicsWorld
{
    private readonly List<(Vector3 Normal, float Offset)> _planes = new();

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int Queries { get; private set; }

    public PlaneWorld Solid(Vector3 outward, float offset)
    {
        _planes.Add((Vector3.Normalize(outward), offset));
        return this;
    }

    public void OnBodyAdded(Rigidbody body)
    {
    }

    public void OnBodyRemoved(Rigidbody body)
    {
    }

    public void OnColliderAdded(Collider collider)
    {
    }

    public void OnColliderRemoved(Collider collider)
    {
    }

    public void Step(float dt)
    {
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        return false;
    }

    public bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, SceneObject? ignore, out CapsuleHit hit)
    {
        Queries++;
        hit = default;
        bool found = false;
        foreach ((Vector3 n, float offset) in _planes)
        {
            float gap = Lowest(n, center, radius, halfLength) - offset;
            if (gap < 0f)
            {
                hit = new CapsuleHit(0f, Vector3.Zero, center);
                return true;
            }
            float approach = -Vector3.Dot(n, direction);
            if (approach <= 1e-6f)
            {
                continue;
            }
            float t = gap / approach;
            if (t <= distance && (!found || t < hit.Distance))
            {
                Vector3 at = center + direction * t;
                hit = new CapsuleHit(t, n, at - n * (radius + MathF.Abs(n.Y) * halfLength));
                found = true;
            }
        }
        return found;
    }

    public bool DeepestCapsuleOverlap(Vector3 center, float radius, float halfLength, SceneObject? ignore, out Vector3 pushDirection, out float depth)
    {
        Queries++;
        pushDirection = Vector3.Zero;
        depth = 0f;
        foreach ((Vector3 n, float offset) in _planes)
        {
            float d = offset - Lowest(n, center, radius, halfLength);
            if (d > depth)
            {
                depth = d;
                pushDirection = n;
            }
        }
        return depth > 0f;
    }

    public void Dispose()
    {
    }

    // The capsule's point furthest into the plane, measured along its normal.
    private static float Lowest(Vector3 n, Vector3 center, float radius, float halfLength) =>
        Vector3.Dot(n, center) - MathF.Abs(n.Y) * halfLength - radius;
}
