using System.Numerics;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Where to step with enemies close by: of sixteen headings and standing still, the one that keeps the
/// walk going best while no enemy, walking straight at the player as they do, comes within touching
/// distance over the next moments; an enemy that stands still (stunned) may be passed closer. Headings
/// into walls are not taken.
/// </summary>
internal static class PilotDodge
{
    /// <summary>
    /// Room kept between the player's body (0.4 m across the ground) and an enemy's: closer than this
    /// they touch, or nearly.
    /// </summary>
    public const float Margin = 1.3f;

    /// <summary>Room kept from an enemy that stands still (stunned): it will not step in the way.</summary>
    public const float StillMargin = 0.5f;

    /// <summary>How fast enemies are taken to close in, metres per second (they walk at 1).</summary>
    public const float EnemySpeed = 1.3f;

    /// <summary>How far ahead in time a heading is judged, seconds.</summary>
    public const float Horizon = 0.8f;

    private const int Headings = 16;
    private const float DangerWeight = 3f;
    private const float Steadiness = 0.35f;

    /// <summary>
    /// The heading to walk (a unit vector, or zero to stand), given the way the walk wants to go,
    /// the player's running speed, where the near enemies stand, and which headings are open.
    /// </summary>
    public static Vector2 Choose(Vector2 at, Vector2 wanted, float speed, ReadOnlySpan<Vector2> enemies, ReadOnlySpan<float> radii, ReadOnlySpan<bool> still, Func<Vector2, bool> open, Vector2 previous = default)
    {
        if (enemies.Length == 0)
        {
            return wanted;
        }
        Vector2 best = Vector2.Zero;
        float bestScore = -Danger(at, Vector2.Zero, speed, enemies, radii, still) * DangerWeight;
        bool wantedOpen = wanted.LengthSquared() > 1e-6f && open(wanted);
        if (wantedOpen)
        {
            float score = 1f + Steadiness * Vector2.Dot(wanted, previous) - Danger(at, wanted, speed, enemies, radii, still) * DangerWeight;
            if (score > bestScore)
            {
                best = wanted;
                bestScore = score;
            }
        }
        for (int i = 0; i < Headings; i++)
        {
            float a = i * MathF.Tau / Headings;
            var c = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Cheap test first: the open test looks at the grid.
            // Keeping to the heading taken last is worth a little: without it two headings of nearly the
            // same worth take turns, frame after frame, and the player only shuffles on the spot.
            float score = Vector2.Dot(c, wanted) + Steadiness * Vector2.Dot(c, previous) - Danger(at, c, speed, enemies, radii, still) * DangerWeight;
            if (score > bestScore && open(c))
            {
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>How far inside the room kept the enemies come over the horizon, summed.</summary>
    public static float Danger(Vector2 at, Vector2 heading, float speed, ReadOnlySpan<Vector2> enemies, ReadOnlySpan<float> radii, ReadOnlySpan<bool> still)
    {
        float total = 0f;
        for (int n = 0; n < enemies.Length; n++)
        {
            Vector2 e0 = enemies[n];
            bool stands = n < still.Length && still[n];
            float keep = (n < radii.Length ? radii[n] : 0.4f) + (stands ? StillMargin : Margin);
            float closing = stands ? 0f : EnemySpeed;
            float closest = float.MaxValue;
            Vector2 e = e0;
            Vector2 p = at;
            const int steps = 8;
            float dt = Horizon / steps;
            for (int k = 0; k <= steps; k++)
            {
                closest = MathF.Min(closest, Vector2.Distance(p, e));
                p += heading * speed * dt;
                Vector2 to = p - e;
                float d = to.Length();
                if (d > 1e-4f)
                {
                    e += to / d * MathF.Min(closing * dt, d);
                }
            }
            if (closest < keep)
            {
                total += keep - closest;
            }
        }
        return total;
    }
}
