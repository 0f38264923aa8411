using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Sizing up the enemies about: the one in sight to face, whether a click through the middle of the view
/// lands on it now, and where the ones close by stand, for <see cref="PilotDodge"/>. It knows what a
/// player sees and hears: enemies in the open line of sight, and those close by.
/// </summary>
internal sealed class PilotCombat
{
    /// <summary>An enemy takes a click from closer than 3 m (its feet to the player's middle); a little under, to be sure.</summary>
    public const float Reach = 2.85f;

    /// <summary>Enemies farther than this are not minded.</summary>
    public const float Sight = 12f;

    /// <summary>Fastest clicking, seconds between two clicks.</summary>
    public const float ClickInterval = 0.125f;

    /// <summary>Enemies closer than this are minded when choosing where to step.</summary>
    public const float Near = 7f;

    private const int MaxNear = 16;

    private readonly Vector2[] _near = new Vector2[MaxNear];
    private readonly float[] _nearRadius = new float[MaxNear];
    private readonly bool[] _nearStill = new bool[MaxNear];
    private readonly MotionWatch _motion = new();
    private float _sinceClick = ClickInterval;

    /// <summary>The nearest enemy in sight, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Its distance as it counts for a hit.</summary>
    public float TargetDistance { get; private set; }

    /// <summary>Where to aim at it: the middle of its body.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Where the enemies closer than <see cref="Near"/> stand, on the ground plane.</summary>
    public ReadOnlySpan<Vector2> NearEnemies => _near.AsSpan(0, NearCount);

    /// <summary>How broad each of them is: the radius of its body across the ground.</summary>
    public ReadOnlySpan<float> NearRadii => _nearRadius.AsSpan(0, NearCount);

    /// <summary>Whether each of them stands still (stunned after a touch, or with nothing to chase).</summary>
    public ReadOnlySpan<bool> NearStill => _nearStill.AsSpan(0, NearCount);

    public int NearCount { get; private set; }

    public static bool IsEnemy(SceneObject o) => o.Tag is GameTags.Enemy or GameTags.BatEnemy;

    /// <summary>Looks round: finds the enemy to face and the enemies close by.</summary>
    public void Scan(Scene scene, IPhysicsWorld? world, Vector3 eye, Vector3 centre, float dt)
    {
        _sinceClick += dt;
        Target = null;
        TargetDistance = float.PositiveInfinity;
        NearCount = 0;
        _motion.BeginLook();
        foreach (Rigidbody rb in scene.Registered<Rigidbody>())
        {
            SceneObject o = rb.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy || !IsEnemy(o))
            {
                continue;
            }
            float d = Vector3.Distance(o.Transform.Position, centre);
            if (d > Sight)
            {
                continue;
            }
            bool still = _motion.Watch(o, PilotSteering.Flat(o.Transform.Position), dt);
            if (d < Near && NearCount < MaxNear)
            {
                // Felt as well as seen: one round the corner steps out soon enough.
                _nearStill[NearCount] = still;
                _nearRadius[NearCount] = RadiusOf(o);
                _near[NearCount++] = PilotSteering.Flat(o.Transform.Position);
            }
            Vector3 aim = AimOf(o);
            if (!InSight(world, eye, aim, o))
            {
                continue;
            }
            if (d < TargetDistance)
            {
                Target = o;
                TargetDistance = d;
                AimPoint = aim;
            }
        }
        _motion.EndLook();
    }

    /// <summary>
    /// True when a click now would land on the target: it is in reach, the ray through the middle of the
    /// view meets it first, and the finger is ready for another click.
    /// </summary>
    public bool StrikeNow(IPhysicsWorld? world, Ray view)
    {
        if (Target == null || TargetDistance >= Reach || _sinceClick < ClickInterval || world == null)
        {
            return false;
        }
        if (!world.Raycast(view, Reach + 2f, out RaycastHit hit) || !Is(hit.SceneObject, Target))
        {
            return false;
        }
        _sinceClick = 0f;
        return true;
    }

    /// <summary>
    /// True when a click now would land on <paramref name="target"/> (a chest): it is in reach, the ray
    /// through the middle of the view meets it first, and the finger is ready for another click.
    /// </summary>
    public bool StrikeNow(IPhysicsWorld? world, Ray view, SceneObject target, float distance)
    {
        if (distance >= Reach || _sinceClick < ClickInterval || world == null)
        {
            return false;
        }
        if (!world.Raycast(view, Reach + 2f, out RaycastHit hit) || !Is(hit.SceneObject, target))
        {
            return false;
        }
        _sinceClick = 0f;
        return true;
    }

    private static float RadiusOf(SceneObject o)
    {
        if (o.GetComponent<Collider>() is not Collider c)
        {
            return 0.4f;
        }
        Vector3 size = c.WorldBounds.Size;
        return 0.5f * MathF.Max(size.X, size.Z);
    }

    public static Vector3 AimOf(SceneObject enemy) =>
        enemy.GetComponent<Collider>() is Collider c ? c.WorldBounds.Center : enemy.Transform.Position;

    private static bool InSight(IPhysicsWorld? world, Vector3 eye, Vector3 at, SceneObject o)
    {
        Vector3 to = at - eye;
        float d = to.Length();
        if (world == null || d < 1e-3f)
        {
            return true;
        }
        return !world.Raycast(new Ray(eye, to), d + 0.3f, out RaycastHit hit) || Is(hit.SceneObject, o) || IsEnemy(hit.SceneObject);
    }

    private static bool Is(SceneObject hit, SceneObject o) => hit == o || hit.IsDescendantOf(o);
}
