using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Director;

/// <summary>
/// Keeps the enemies that the director sends into the player's view inside the level. The view point
/// 4 to 9 metres ahead lies beyond the wall when the player faces one, and up in the ceiling when he
/// looks up; an enemy spawned there fell out of the level or stood on a roof, and later came through
/// the ceiling or a wall at the player out of his sight.
/// </summary>
public sealed partial class DirectorScript
{
    /// <summary>Room an enemy's body needs in front of a wall and under a ceiling, in metres.</summary>
    public const float BodyClearance = 0.8f;

    /// <summary>Height of a body above its spawn point when its template has no collider, in metres.</summary>
    public const float DefaultBodyTop = 2f;

    /// <summary>Nearest a spawn may come to the player's eyes, in metres: closer, it would land in his face.</summary>
    public const float NearestSpawn = 2.5f;

    /// <summary>
    /// Moves <paramref name="point"/> back along the line of sight to stay clear of the first solid
    /// surface, and down from a ceiling that leaves no room for <paramref name="template"/>'s body. False
    /// when the view is blocked nearer than <see cref="NearestSpawn"/>: there is no open floor in view to
    /// send an enemy to. A point in open view is left as it is.
    /// </summary>
    internal bool InOpenView(Camera cam, SceneObject? template, ref Vector3 point) => ClearOf(cam.Transform.Position, template, ref point);

    /// <summary>Seconds a due enemy waits for open floor in the player's view before it may be sent beside or behind him instead.</summary>
    public const float LongestWait = 4f;

    /// <summary>How far the player must have walked while the enemy waited before it is sent beside or behind him, metres.</summary>
    public const float WalkedWhileBlocked = 3f;

    /// <summary>
    /// Where a due enemy goes once it has waited <see cref="LongestWait"/> for open floor in view while
    /// the player walked on: the same depth behind him, else to his left or right. Without it a player who
    /// walked the level with his eyes on the floor would hold off every enemy; one who stands still with
    /// his face to a wall (reading, at the gate he came in by) is left in peace.
    /// </summary>
    internal bool BesideOrBehind(Camera cam, SceneObject? template, float depth, out Vector3 point)
    {
        Vector3 eye = cam.Transform.Position;
        Vector3 forward = cam.Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        foreach (float turn in AroundTurns)
        {
            Vector3 dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
            point = eye + dir * depth;
            if (ClearOf(eye, template, ref point))
            {
                return true;
            }
        }
        point = eye;
        return false;
    }

    private static readonly float[] AroundTurns = { 180f, 90f, -90f };

    private bool ClearOf(Vector3 eye, SceneObject? template, ref Vector3 point)
    {
        IPhysicsWorld? world = Host?.Physics;
        if (world == null)
        {
            return true;
        }
        Vector3 toPoint = point - eye;
        float depth = toPoint.Length();
        if (depth < 1e-4f)
        {
            return false;
        }
        Vector3 dir = toPoint / depth;
        if (world.Raycast(new Ray(eye, dir), depth + BodyClearance, out RaycastHit wall))
        {
            float open = wall.Distance - BodyClearance;
            if (open < NearestSpawn)
            {
                return false;
            }
            if (open < depth)
            {
                point = eye + dir * open;
            }
        }
        float top = BodyTop(template);
        if (world.Raycast(new Ray(point, Vector3.UnitY), top, out RaycastHit ceiling))
        {
            point.Y -= top - ceiling.Distance;
        }
        return true;
    }

    /// <summary>How far the template's colliders reach above its origin.</summary>
    private static float BodyTop(SceneObject? template)
    {
        if (template == null)
        {
            return DefaultBodyTop;
        }
        float top = float.NegativeInfinity;
        foreach (Collider c in template.GetComponents<Collider>())
        {
            if (!c.IsTrigger)
            {
                top = MathF.Max(top, c.WorldBounds.Max.Y - template.Transform.Position.Y);
            }
        }
        return float.IsFinite(top) && top > 0 ? top + 0.05f : DefaultBodyTop;
    }
}
