using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// A scripted player for demos, screenshots and soak runs: it walks forward, turns away from walls it
/// sees with short rays, turns to face enemies that come close and strikes them when they are in reach.
/// It plays only through the controls (<see cref="AutopilotInput"/>), as a player would: the stick to
/// walk, the mouse to look, the button to strike through the middle of the view. It draws no random
/// numbers, so a run with a fixed seed plays the same way every time.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public AutopilotInput? Controls;
    public PlayerScript? Player;

    /// <summary>Free floor it wants ahead before it walks on, metres.</summary>
    public float Clearance = 1.4f;

    /// <summary>Enemies closer than this (from the player's centre) are struck; an enemy takes hits within 3 m.</summary>
    public float Reach = 2.6f;

    /// <summary>Enemies in sight within this distance are faced.</summary>
    public float SeekRange = 9f;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float TurnRate = 240f;

    /// <summary>Time between two strikes, seconds.</summary>
    public float StrikeInterval = 0.3f;

    private const float ProbeLength = 6f;

    private static readonly HashSet<string> WalkInto = new(StringComparer.Ordinal)
    {
        "Coin", "Gold", "Live", "PotionRed", "PotionBlue", "PotionGreen", "PotionOrange", "KeyWhite", "KeyBlue", "KeyRed",
        "WeaponAxe", "WeaponKnife", "WeaponWood", "WeaponSword", "WeaponMace", "WeaponPitchfork", "WeaponPickAxe", "WeaponPoleAxe", "WeaponBone",
        "GameEnd", "Enemy", "BatEnemy", "Player",
    };

    private FirstPersonController? _fpc;
    private float _turnLeft;
    private float _sinceStrike;
    private float _walked;
    private float _stuckClock;
    private Vector3 _stuckFrom;
    private int _turns;

    /// <summary>Strikes sent so far (for tests and the log).</summary>
    public int Strikes { get; private set; }

    protected override void OnStart()
    {
        _fpc = Player?.fpc ?? Scene.FindComponent<FirstPersonController>();
        _stuckFrom = Player?.Transform.Position ?? Vector3.Zero;
        if (Controls == null)
        {
            Log.Warning("The autopilot has no controls to drive; it stays idle");
        }
        else
        {
            Log.Info("The autopilot is playing");
        }
    }

    protected override void OnFrame()
    {
        if (Controls == null || Player == null || _fpc == null)
        {
            return;
        }
        Controls.Release();
        if (RunIsOver())
        {
            return;
        }
        float dt = Time.DeltaTime;
        _sinceStrike += dt;

        Enemy? target = NearestEnemyInSight(out Vector3 aim);
        if (target != null)
        {
            Fight(target, aim);
            return;
        }
        Wander(dt);
    }

    private bool RunIsOver() =>
        Time.TimeScale <= 0f ||
        Player!.BGGAMEOVER is { ActiveSelf: true } ||
        Player.BGWIN is { ActiveSelf: true } ||
        !_fpc!.InputEnabled;

    /// <summary>While the trader's shop is up the pointer belongs to its buttons.</summary>
    private bool ShopShown => Player!.TraderGO?.GetComponent<TraderScript>()?.Trader is { ActiveInHierarchy: true };

    private Vector3 Eye => Player!.Camera?.Position ?? Player.Transform.Position;

    private Enemy? NearestEnemyInSight(out Vector3 aim)
    {
        aim = default;
        Enemy? best = null;
        float bestDistance = SeekRange;
        Vector3 eye = Eye;
        IPhysicsWorld? world = Host?.Physics;
        foreach (Enemy e in Scene.FindComponents<Enemy>())
        {
            Vector3 centre = AimPoint(e.SceneObject);
            float d = Vector3.Distance(eye, centre);
            if (d >= bestDistance || d < 1e-3f)
            {
                continue;
            }
            if (world != null && world.Raycast(new Ray(eye, centre - eye), d + 0.5f, out RaycastHit hit) &&
                hit.SceneObject != e.SceneObject && !hit.SceneObject.IsDescendantOf(e.SceneObject))
            {
                continue; // behind a wall
            }
            best = e;
            bestDistance = d;
            aim = centre;
        }
        return best;
    }

    /// <summary>The middle of the first collider of an enemy, where a click lands best.</summary>
    private static Vector3 AimPoint(SceneObject enemy)
    {
        Collider? c = enemy.GetComponent<Collider>();
        return c != null ? c.WorldBounds.Center : enemy.Transform.Position;
    }

    private void Fight(Enemy target, Vector3 aim)
    {
        Vector3 eye = Eye;
        Vector3 to = aim - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float yawError = YawError(to);
        float pitchWanted = -MathF.Atan2(to.Y, flat) * 180f / MathF.PI;
        Turn(yawError, pitchWanted);

        float reachDistance = Vector3.Distance(target.Transform.Position, Player!.Transform.Position);
        bool facing = MathF.Abs(yawError) < 6f && MathF.Abs(pitchWanted - _fpc!.Pitch) < 10f;
        if (reachDistance < Reach)
        {
            if (facing && _sinceStrike >= StrikeInterval && !ShopShown)
            {
                // The click goes through the middle of the view, as with a captured mouse.
                Input.PointerCaptured = true;
                Controls!.Fire = true;
                _sinceStrike = 0f;
                Strikes++;
            }
        }
        else if (MathF.Abs(yawError) < 30f && Probe(0f) > Clearance)
        {
            Controls!.Walk = 1f;
        }
    }

    private void Wander(float dt)
    {
        // Level the view again after a fight.
        float level = -_fpc!.Pitch;
        if (_turnLeft != 0f)
        {
            float step = Math.Clamp(_turnLeft, -TurnRate * dt, TurnRate * dt);
            _turnLeft -= step;
            if (MathF.Abs(_turnLeft) < 0.01f)
            {
                _turnLeft = 0f;
            }
            Look(step, level);
            return;
        }

        float ahead = Probe(0f);
        if (ahead < Clearance)
        {
            _turnLeft = ChooseTurn();
            _walked = 0f;
            ResetStuck();
            Look(0f, level);
            return;
        }

        // Keep off the walls to the sides, and now and then take an open side passage.
        float left = Probe(-35f);
        float right = Probe(35f);
        float steer = 0f;
        if (MathF.Min(left, right) < 1.2f)
        {
            steer = left < right ? 60f * dt : -60f * dt;
        }
        _walked += dt;
        if (_walked > 4f)
        {
            _walked = 0f;
            float side = _turns % 2 == 0 ? 90f : -90f;
            if (Probe(side) > 4f)
            {
                _turnLeft = side;
                _turns++;
            }
        }
        Look(steer, level);
        Controls!.Walk = 1f;

        _stuckClock += dt;
        if (_stuckClock >= 1f)
        {
            if (Vector3.Distance(Player!.Transform.Position, _stuckFrom) < 0.4f)
            {
                // Walking into something the rays did not see: turn a good way round.
                _turnLeft = _turns % 2 == 0 ? 110f : -110f;
                _turns++;
            }
            ResetStuck();
        }
    }

    private void ResetStuck()
    {
        _stuckClock = 0f;
        _stuckFrom = Player!.Transform.Position;
    }

    /// <summary>Which way to turn at a wall: towards the side with more room, else round.</summary>
    private float ChooseTurn()
    {
        _turns++;
        foreach (float angle in new[] { 60f, 120f })
        {
            float right = Probe(angle);
            float left = Probe(-angle);
            if (MathF.Max(left, right) >= Clearance + 0.5f)
            {
                return right >= left ? angle : -angle;
            }
        }
        return 180f;
    }

    /// <summary>Free distance along the ground at a heading relative to the player's, at knee and chest height.</summary>
    private float Probe(float relativeYaw)
    {
        IPhysicsWorld? world = Host?.Physics;
        if (world == null)
        {
            return ProbeLength;
        }
        Quaternion heading = MathUtil.Euler(0f, _fpc!.Yaw + relativeYaw, 0f);
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, heading);
        Vector3 centre = Player!.Transform.Position;
        float free = ProbeLength;
        foreach (float height in new[] { -0.55f, 0.3f })
        {
            if (world.Raycast(new Ray(centre + new Vector3(0, height, 0), dir), ProbeLength, out RaycastHit hit) &&
                !WalkInto.Contains(hit.SceneObject.Tag) && !hit.SceneObject.IsDescendantOf(Player.SceneObject))
            {
                free = MathF.Min(free, hit.Distance);
            }
        }
        return free;
    }

    private float YawError(Vector3 to)
    {
        float wanted = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float error = wanted - _fpc!.Yaw;
        error = ((error % 360f) + 540f) % 360f - 180f;
        return error;
    }

    private void Turn(float yawError, float pitchWanted)
    {
        float limit = TurnRate * Time.DeltaTime;
        Look(Math.Clamp(yawError, -limit, limit), Math.Clamp(pitchWanted - _fpc!.Pitch, -limit, limit));
    }

    /// <summary>Asks for a turn of <paramref name="yaw"/> degrees right and <paramref name="pitchDown"/> degrees down in the next frame.</summary>
    private void Look(float yaw, float pitchDown)
    {
        float limit = TurnRate * Math.Max(Time.DeltaTime, 1e-3f);
        pitchDown = Math.Clamp(pitchDown, -limit, limit);
        if (_fpc!.LookSensitivityX > 0f)
        {
            Controls!.LookX = yaw / _fpc.LookSensitivityX;
        }
        if (_fpc.LookSensitivityY > 0f)
        {
            // A positive "Mouse Y" raises the view.
            Controls!.LookY = -pitchDown / _fpc.LookSensitivityY;
        }
    }
}
