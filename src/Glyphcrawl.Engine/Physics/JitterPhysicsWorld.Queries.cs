using System.Numerics;
using Glyphcrawl.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// Queries: ray casts and the capsule sweeps and overlap tests of the character controller. They pick up
/// the game's pending changes first, so they see colliders placed in this frame (also before the first step).
/// </summary>
public sealed partial class JitterPhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPreSolid;
    private readonly DynamicTree.RayCastFilterPre _rayPreAll;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _overlapHits = new();
    private SceneObject? _ignore;
    private JVector _rayDirection;

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(ray, maxDistance, out hit, includeTriggers, null);

    /// <summary>
    /// Nearest collider hit along the ray within <paramref name="maxDistance"/>, leaving out the colliders of
    /// <paramref name="ignore"/> and its children. A collider that contains the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool includeTriggers, SceneObject? ignore)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || ray.Direction.LengthSquared() < 1e-12f || !float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z))
        {
            return false;
        }
        Synchronize();
        Vector3 dir = Vector3.Normalize(ray.Direction);
        _ignore = ignore;
        _rayDirection = dir.ToJ();
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        bool found = Sim.DynamicTree.RayCast(ray.Origin.ToJ(), _rayDirection, max, includeTriggers ? _rayPreAll : _rayPreSolid, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _ignore = null;
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(shape.Entry.Component, ray.Origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy, bool includeTriggers) =>
        proxy is ColliderShape s && (includeTriggers || !s.Entry.IsTrigger) && !IsIgnored(s.Entry);

    private bool AcceptRayResult(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at once or on the way out: neither is a hit on its surface.
        return result.Lambda > 1e-6f && JVector.Dot(in result.Normal, in _rayDirection) < 0f;
    }

    private bool IsIgnored(ColliderEntry e)
    {
        if (_ignore == null)
        {
            return false;
        }
        SceneObject o = e.Component.SceneObject;
        return o == _ignore || o.IsDescendantOf(_ignore);
    }

    private bool AcceptSweepProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.Entry.IsTrigger && !IsIgnored(s.Entry);

    public bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, SceneObject? ignore, out CapsuleHit hit)
    {
        hit = default;
        if (_disposed || distance <= 0f)
        {
            return false;
        }
        _ignore = ignore;
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = center.ToJ();
        JVector dir = direction.ToJ();
        bool found = Sim.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in dir, distance, _sweepPre, null,
            out _, out _, out JVector pointB, out JVector n, out float lambda);
        _ignore = null;
        if (!found)
        {
            return false;
        }
        Vector3 normal = n.ToV();
        if (Vector3.Dot(normal, direction) > 0f)
        {
            normal = -normal;
        }
        hit = new CapsuleHit(lambda, normal, pointB.ToV());
        return true;
    }

    public bool DeepestCapsuleOverlap(Vector3 center, float radius, float halfLength, SceneObject? ignore, out Vector3 pushDirection, out float depth)
    {
        pushDirection = Vector3.Zero;
        depth = 0f;
        if (_disposed)
        {
            return false;
        }
        _ignore = ignore;
        var extent = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        _overlapHits.Clear();
        Sim.DynamicTree.Query(_overlapHits, in box);
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        JVector position = center.ToJ();
        foreach (IDynamicTreeProxy proxy in _overlapHits)
        {
            if (proxy is not ColliderShape shape || shape.Entry.IsTrigger || IsIgnored(shape.Entry) || shape.RigidBody == null)
            {
                continue;
            }
            JQuaternion orientation = shape.RigidBody.Orientation;
            JVector bodyPosition = shape.RigidBody.Position;
            ColliderShape support = shape;
            if (NarrowPhase.MprEpa(in capsule, in support, in identity, in orientation, in position, in bodyPosition,
                    out _, out _, out JVector n, out float penetration) && penetration > depth)
            {
                depth = penetration;
                // The normal points from the capsule towards the shape: the capsule leaves against it.
                pushDirection = -n.ToV();
            }
        }
        _overlapHits.Clear();
        _ignore = null;
        return depth > 0f;
    }
}
