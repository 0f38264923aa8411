using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>Planning the walk to the goal and driving the stick and the mouse along it.</summary>
public sealed partial class Autopilot
{
    private const float UnstickTime = 0.5f;

    /// <summary>Room planned round an enemy beyond its body: wide for one that comes on, narrow for one stunned.</summary>
    private const float MovingRoom = 1.0f;

    private const float StillRoom = 0.8f;

    /// <summary>With enemies close by, the walk is planned again this often, seconds.</summary>
    private const float EnemyReplanInterval = 0.3f;

    /// <summary>How far round the player a way back onto the walked ground is looked for.</summary>
    private const float EscapeSearch = 4f;

    /// <summary>Chests are struck from this close (a strike reaches 3 m), without pushing them about.</summary>
    private const float StrikeFrom = 2.2f;

    private const float StrikeTimeout = 6f;

    private readonly Vector3[] _discs = new Vector3[16];
    private Vector2 _unstickDirection;
    private bool _escaping;
    private float _enemyReplanClock;
    private float _approachBest = float.MaxValue;

    /// <summary>Plans the walk from where the player stands to the goal.</summary>
    private void Plan()
    {
        _steering.Clear();
        if (_goal == null)
        {
            return;
        }
        int start = _map.Grid!.Locate(Feet, 1.5f);
        if (!_map.OnMainGround(start))
        {
            Escape();
            return;
        }
        KeepClearOfEnemies();
        bool found = _map.Finder!.Find(start, _goal.Node, _steering.Legs, out _);
        _map.Grid!.ClearDiscs();
        if (found)
        {
            _steering.Begin(Feet);
        }
    }

    /// <summary>The walk planned next goes round the enemies close by, wider round those that come on.</summary>
    private void KeepClearOfEnemies()
    {
        if (_pressOn > 0f)
        {
            return;
        }
        ReadOnlySpan<Vector2> at = _combat.NearEnemies;
        int n = Math.Min(at.Length, _discs.Length);
        for (int i = 0; i < n; i++)
        {
            float room = _combat.NearStill[i] ? StillRoom : MovingRoom;
            _discs[i] = new Vector3(at[i].X, at[i].Y, _combat.NearRadii[i] + room);
        }
        _map.Grid!.KeepClear(_discs.AsSpan(0, n));
    }

    /// <summary>Off the walked ground (up on a coffin, on a ledge): straight to the nearest place back on it.</summary>
    private void Escape()
    {
        if (_escaping)
        {
            return;
        }
        int back = _map.NearestMainGround(Feet, EscapeSearch);
        if (back < 0)
        {
            return;
        }
        _steering.Clear();
        _steering.Legs.Add(_map.Grid!.Position(back));
        _steering.Begin(Feet);
        _escaping = true;
    }

    /// <summary>The way to walk now, on the ground plane: along the planned walk, then straight into the goal.</summary>
    private Vector2 Walk(float dt)
    {
        if (_escaping && !_steering.HasWalk)
        {
            _escaping = false;
            _rethinkClock = RethinkInterval;
        }
        if (_goal == null && !_escaping)
        {
            return Vector2.Zero;
        }
        if (StateChanged())
        {
            _rethinkClock = RethinkInterval;
        }
        if (_unstickClock > 0f)
        {
            _unstickClock -= dt;
            return _unstickDirection;
        }
        if (_steering.HasWalk)
        {
            Vector2 dir = _steering.Direction(Feet, dt, out bool replan);
            _enemyReplanClock += dt;
            if (_combat.NearCount > 0 && !_escaping && _enemyReplanClock >= EnemyReplanInterval)
            {
                _enemyReplanClock = 0f;
                replan = true;
            }
            if (replan && _escaping && _steering.Stalls > 0)
            {
                // The way back to the walked ground is blocked: plan from here after all.
                _escaping = false;
                Plan();
            }
            else if (replan && !_escaping)
            {
                int stalls = _steering.Stalls;
                if (stalls >= 2)
                {
                    ShakeLoose(dir, stalls);
                }
                Plan();
            }
            return dir;
        }

        if (_goal == null)
        {
            return Vector2.Zero;
        }

        // At the end of the walk: straight into the thing, which is taken on touch, or up to a chest,
        // which is struck from within reach (see Play). Time counts only while it gets no nearer, so
        // that dodging an enemy on the way is not taken for a thing out of reach.
        float distance = Vector3.Distance(_goal.Centre, Centre);
        if (distance < _approachBest - 0.05f)
        {
            _approachBest = distance;
            _approachClock = 0f;
        }
        _approachClock += dt;
        if (_approachClock > (_goal.Struck ? StrikeTimeout : ApproachTimeout))
        {
            Log.Info($"The autopilot could not reach {_goal.Object.Name}; it leaves it for now");
            _goal.ShelvedUntil = Time.Time + ShelveTime;
            _goal = null;
            _rethinkClock = RethinkInterval;
            return Vector2.Zero;
        }
        Vector2 to = PilotSteering.Flat(_goal.Centre - Centre);
        if (_goal.Struck && Vector3.Distance(_goal.Object.Transform.Position, Centre) < StrikeFrom)
        {
            return Vector2.Zero;
        }
        return to.LengthSquared() > 1e-4f ? Vector2.Normalize(to) : Vector2.Zero;
    }

    /// <summary>The goal to strike now (a chest within reach of a strike), or null.</summary>
    private MapItem? StrikeGoal() =>
        _goal is { Struck: true, Gone: false } && !_steering.HasWalk && Vector3.Distance(_goal.Object.Transform.Position, Centre) < PilotCombat.Reach + 1f
            ? _goal
            : null;

    /// <summary>Stuck against something the grid does not know: a step sideways, with a jump.</summary>
    private void ShakeLoose(Vector2 dir, int stalls)
    {
        Vector2 side = new(-dir.Y, dir.X);
        _unstickDirection = stalls % 2 == 0 ? side : -side;
        if (stalls >= 4)
        {
            _unstickDirection = -dir;
        }
        _unstickClock = UnstickTime;
        // A hop gets over a low snag; not at first, as it also lands on furniture.
        Controls!.Jump = stalls >= 3;
    }

    /// <summary>Sets the stick for a walk in a world direction on the ground plane, whatever way the view faces.</summary>
    private void Drive(Vector2 move)
    {
        if (move.LengthSquared() < 1e-6f)
        {
            return;
        }
        float yaw = _fpc!.Yaw * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        Controls!.Walk = Vector2.Dot(move, forward);
        Controls.Strafe = Vector2.Dot(move, right);
    }

    /// <summary>Turns the view with the mouse towards a heading on the ground plane, and up or down to <paramref name="aim"/> when given.</summary>
    private void LookTowards(Vector2 heading, Vector3? aim, float dt, float turnRate)
    {
        float limit = turnRate * MathF.Max(dt, 1e-3f);
        float yawStep = 0f;
        if (heading.LengthSquared() > 1e-6f)
        {
            float wanted = MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI;
            float error = ((wanted - _fpc!.Yaw) % 360f + 540f) % 360f - 180f;
            yawStep = Math.Clamp(error, -limit, limit);
        }
        float pitchWanted = 0f;
        if (aim is Vector3 a)
        {
            Vector3 to = a - Eye;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            pitchWanted = -MathF.Atan2(to.Y, flat) * 180f / MathF.PI;
        }
        float pitchStep = Math.Clamp(pitchWanted - _fpc!.Pitch, -limit, limit);
        if (_fpc.LookSensitivityX > 0f)
        {
            Controls!.LookX = yawStep / _fpc.LookSensitivityX;
        }
        if (_fpc.LookSensitivityY > 0f)
        {
            // A positive "Mouse Y" raises the view.
            Controls!.LookY = -pitchStep / _fpc.LookSensitivityY;
        }
    }
}
