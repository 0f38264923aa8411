using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Sizing up the enemies in sight: the one to face, whether a click through the middle of the view lands
/// on it now, and which way to step back when several crowd in. It sees what a player sees: enemies in
/// the open line of sight, where they stand.
/// </summary>
internal sealed class PilotCombat
{
    /// <summary>An enemy takes a click from closer than 3 m (its feet to the player's middle); a little under, to be sure.</summary>
    public const float Reach = 2.85f;

    /// <summary>Enemies farther than this are not minded.</summary>
    public const float Sight = 12f;

    /// <summary>Enemies this close count as a crowd to back away from.</summary>
    public const float Crowd = 4.5f;

    /// <summary>Fastest clicking, seconds between two clicks.</summary>
    public const float ClickInterval = 0.125f;

    private float _sinceClick = ClickInterval;

    /// <summary>The nearest enemy in sight, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Its distance as it counts for a hit.</summary>
    public float TargetDistance { get; private set; }

    /// <summary>Where to aim at it: the middle of its body.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Enemies in sight closer than <see cref="Crowd"/>.</summary>
    public int Crowding { get; private set; }

    /// <summary>Away from the enemies close by, weighted to the nearest, on the ground plane (not normalised).</summary>
    public Vector2 Away { get; private set; }

    public static bool IsEnemy(SceneObject o) => o.Tag is "Enemy" or "BatEnemy";

    /// <summary>Looks round: finds the target and the crowd.</summary>
    public void Scan(Scene scene, IPhysicsWorld? world, Vector3 eye, Vector3 centre, float dt)
    {
        _sinceClick += dt;
        Target = null;
        TargetDistance = float.PositiveInfinity;
        Crowding = 0;
        Vector2 away = Vector2.Zero;
        foreach (Rigidbody rb in scene.Registered<Rigidbody>())
        {
            SceneObject o = rb.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy || !IsEnemy(o) || o.GetComponent<Enemy>() == null)
            {
                continue;
            }
            float d = Vector3.Distance(o.Transform.Position, centre);
            if (d > Sight)
            {
                continue;
            }
            Vector3 aim = AimOf(o);
            if (!InSight(world, eye, aim, o))
            {
                continue;
            }
            if (d < Crowd)
            {
                Crowding++;
                Vector2 off = PilotSteering.Flat(centre - o.Transform.Position);
                if (off.LengthSquared() > 1e-4f)
                {
                    away += Vector2.Normalize(off) / MathF.Max(d, 0.5f);
                }
            }
            if (d < TargetDistance)
            {
                Target = o;
                TargetDistance = d;
                AimPoint = aim;
            }
        }
        Away = away;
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

    private static Vector3 AimOf(SceneObject enemy) =>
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
