using System.Numerics;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Follows a planned walk leg by leg: which way to go on the ground plane now, when a turning point is
/// reached, and when the walk has gone wrong (no headway for a while, or pushed far off the line) so that
/// it must be planned again or shaken loose.
/// </summary>
internal sealed class PilotSteering
{
    /// <summary>A turning point counts as reached this close, across the ground.</summary>
    public const float Reached = 0.45f;

    private const float WatchInterval = 0.8f;
    private const float MinHeadway = 0.35f;
    private const float OffLine = 1.6f;

    private readonly List<Vector3> _legs = new(128);
    private int _leg;
    private float _watchClock;
    private Vector3 _watchFrom;
    private Vector3 _start;

    /// <summary>The turning points of the walk, feet positions, the goal last.</summary>
    public List<Vector3> Legs => _legs;

    public bool HasWalk => _leg < _legs.Count;

    /// <summary>Walks without headway in a row; reset by progress or a new walk.</summary>
    public int Stalls { get; private set; }

    /// <summary>The turning point walked to now.</summary>
    public Vector3 Next => _legs[Math.Min(_leg, _legs.Count - 1)];

    /// <summary>Takes the walk that has just been planned into <see cref="Legs"/>.</summary>
    public void Begin(Vector3 feet)
    {
        _leg = 0;
        _watchClock = 0f;
        _watchFrom = feet;
        _start = feet;
    }

    /// <summary>Drops the walk; the count of stalls stays, so that a walk planned again and again into the same snag is noticed.</summary>
    public void Clear()
    {
        _legs.Clear();
        _leg = 0;
    }

    public void ForgetStalls() => Stalls = 0;

    /// <summary>
    /// The way to walk from <paramref name="feet"/> on the ground plane (a unit vector, or zero at the end
    /// of the walk); sets <paramref name="replan"/> when the walk no longer fits where the player is.
    /// </summary>
    public Vector2 Direction(Vector3 feet, float dt, out bool replan)
    {
        replan = false;
        while (_leg < _legs.Count && Flat(_legs[_leg] - feet).Length() < Reached && MathF.Abs(_legs[_leg].Y - feet.Y) < 1.2f)
        {
            _leg++;
        }
        if (_leg >= _legs.Count)
        {
            return Vector2.Zero;
        }
        Vector3 from = _leg > 0 ? _legs[_leg - 1] : _start;
        if (DistanceToSegment(Flat(feet), Flat(from), Flat(_legs[_leg])) > OffLine)
        {
            // Pushed away (a blow, a slide): the rest of the walk may now lead through a wall.
            replan = true;
        }

        _watchClock += dt;
        if (_watchClock >= WatchInterval)
        {
            Stalls = Flat(feet - _watchFrom).Length() < MinHeadway ? Stalls + 1 : 0;
            replan |= Stalls > 0;
            _watchClock = 0f;
            _watchFrom = feet;
        }
        Vector2 to = Flat(_legs[_leg] - feet);
        return to.LengthSquared() > 1e-6f ? Vector2.Normalize(to) : Vector2.Zero;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
