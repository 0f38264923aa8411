using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Player;

// The autopilot is one more input device: it lives with the screen's other controls, where the scene
// and the host look for it.
namespace Glyphcrawl.Game.UI;

/// <summary>
/// A scripted player that plays the game scene to a win as a careful player would: it reads the level
/// as a bot reads a map (<see cref="LevelMap"/>), walks to the three keys, turning aside for weapons,
/// lives, potions and chests on the way (<see cref="GoalPlanner"/>), plans its walks round the enemies
/// close by and steps round those that come at it (<see cref="PilotDodge"/>), strikes those in reach
/// (<see cref="PilotCombat"/>), looks down at its feet when the next enemy is due (<see cref="SpawnWatch"/>),
/// shops at the trader when the spendable score pays for something that helps, and walks to the exit.
/// It plays only through the controls (<see cref="AutopilotInput"/>): the stick to walk, the mouse to
/// look, the pointer button to strike through the middle of the view and to press the shop's buttons
/// and an ad's close control. It draws no random numbers, so a run with fixed seeds plays the same way
/// every time.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    public AutopilotInput? Controls;
    public PlayerScript? Player;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float TurnRate = 540f;

    /// <summary>Looks back the way it came whenever an enemy is due, so that it lands behind (see <see cref="SpawnWatch"/>).</summary>
    public bool LookAwayFromSpawns = true;

    private const float RefreshInterval = 0.5f;
    private const float RethinkInterval = 1.5f;
    private const float ApproachTimeout = 3f;
    private const float ShelveTime = 20f;

    /// <summary>Closer than this to the exit, with all keys, enemies are no longer stepped round.</summary>
    private const float CommitToExit = 4f;

    /// <summary>How far ahead a step is checked for spikes, and how close to them the body may come.</summary>
    private const float DeadlyLookAhead = 0.8f;

    private const float DeadlyMargin = 0.7f;

    /// <summary>Held up this long by enemies, seconds, with less headway than this, metres...</summary>
    private const float HeldUpFor = 4f;

    private const float HeldUpHeadway = 2f;

    /// <summary>Standing hemmed in this long, seconds, it presses on too.</summary>
    private const float CorneredFor = 0.75f;

    /// <summary>... the autopilot presses on for this long, seconds.</summary>
    private const float PressOnFor = 3f;

    /// <summary>How fast the look back is thrown, degrees per second: a flick of the mouse.</summary>
    private const float GlanceTurnRate = 1000f;

    /// <summary>Enemies closer than this are faced, to strike them when they come in reach.</summary>
    private const float FaceRange = 6f;

    private readonly LevelMap _map = new();
    private readonly PilotSteering _steering = new();
    private readonly PilotCombat _combat = new();
    private readonly SpawnWatch _spawns = new(Director.DirectorScript.SpawnInterval);
    private FirstPersonController? _fpc;
    private float _refreshClock;
    private float _rethinkClock;
    private MapItem? _goal;
    private float _approachClock;
    private float _unstickClock;
    private bool _runEndLogged;
    private int _dodgeFrom = -1;
    private Vector2 _lastDodge;
    private long _lastClick = long.MinValue / 2;
    private float _pressOn;
    private float _cornered;
    private float _headwayClock;
    private Vector3 _headwayFrom;
    private readonly Func<Vector2, bool> _openHeading;

    public Autopilot() => _openHeading = OpenHeading;

    /// <summary>Strikes sent so far (for tests and the log).</summary>
    public int Strikes { get; private set; }

    /// <summary>What it walks to now (for tests and the log); null when it has nowhere to go.</summary>
    internal MapItem? Goal => _goal;

    internal LevelMap Map => _map;

    internal PilotSteering Steering => _steering;

    protected override void OnStart()
    {
        _fpc = Player?.fpc ?? Scene.FindComponent<FirstPersonController>();
        _spawns.Begin(Time.Time);
        if (Controls == null)
        {
            Log.Warning("The autopilot has no controls to drive; it stays idle");
            return;
        }
        Controls.Host = Host;
        Log.Info("The autopilot is playing");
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
            LogRunEnd();
            return;
        }
        if (!_map.Ready)
        {
            if (!_map.TryBuild(Scene, Player.SceneObject))
            {
                return;
            }
            Log.Info($"The autopilot read the level: {_map.Grid!.NodeCount} surfaces, {_map.Items.Count} things to walk to");
        }
        float dt = Time.DeltaTime;
        _refreshClock += dt;
        if (_refreshClock >= RefreshInterval)
        {
            _refreshClock = 0f;
            _map.Refresh(Scene, Player.SceneObject);
        }
        if (ShopShown && Shop())
        {
            return;
        }
        Play(dt);
    }

    private bool RunIsOver() =>
        Time.TimeScale <= 0f ||
        Player!.BGGAMEOVER is { ActiveSelf: true } ||
        Player.BGWIN is { ActiveSelf: true } ||
        !_fpc!.InputEnabled;

    private void LogRunEnd()
    {
        if (_runEndLogged || Player!.BGGAMEOVER is not { ActiveSelf: true } && Player.BGWIN is not { ActiveSelf: true })
        {
            return;
        }
        _runEndLogged = true;
        string how = Player.BGWIN is { ActiveSelf: true } ? "won" : "lost";
        Log.Info($"The autopilot {how} the run at frame {Time.FrameCount} with {Player.Lives} lives");
    }

    private Vector3 Centre => Player!.Transform.Position;

    private Vector3 Feet => Player!.Transform.Position - new Vector3(0, 1f, 0);

    private Vector3 Eye => Player!.Camera?.Position ?? Player.Transform.Position;

    /// <summary>The way the view faces, on the ground plane.</summary>
    private Vector2 Heading
    {
        get
        {
            float yaw = _fpc!.Yaw * MathF.PI / 180f;
            return new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        }
    }

    private void Play(float dt)
    {
        IPhysicsWorld? world = Host?.Physics;
        _combat.Scan(Scene, world, Eye, Centre, dt);

        _rethinkClock += dt;
        if (_goal == null || _goal.Gone || Reached(_goal) || _rethinkClock >= RethinkInterval)
        {
            _rethinkClock = 0f;
            ChooseGoal();
        }

        Vector2 move = Walk(dt);
        WatchHeadway(dt);
        if (_combat.NearCount > 0 && !ExitWithinReach() && _pressOn <= 0f)
        {
            _dodgeFrom = _map.Grid!.Locate(Feet, 0.8f);
            Vector2 wanted = move;
            move = PilotDodge.Choose(PilotSteering.Flat(Centre), move, _fpc!.RunSpeed, _combat.NearEnemies, _combat.NearRadii, _combat.NearStill, _openHeading, _lastDodge);
            _lastDodge = move;
            // Cornered: standing still only waits for the blow. Better to take it going on.
            _cornered = move == Vector2.Zero && wanted != Vector2.Zero ? _cornered + dt : 0f;
            if (_cornered >= CorneredFor)
            {
                _pressOn = PressOnFor;
                _cornered = 0f;
                Log.Info($"The autopilot, cornered, presses on at frame {Time.FrameCount}");
            }
        }
        if (move != Vector2.Zero && _map.StepsNearDeadly(Feet, move, DeadlyLookAhead, DeadlyMargin))
        {
            // Never a step towards spikes, whatever the walk or the dodge says.
            move = Vector2.Zero;
        }
        bool facing = _combat.Target != null && _combat.TargetDistance < FaceRange;
        MapItem? chest = facing ? null : StrikeGoal();
        Vector3? aim = facing ? _combat.AimPoint : chest?.Centre;
        Vector2 look = aim is Vector3 a ? PilotSteering.Flat(a - Centre) : move;
        bool glance = LookAwayFromSpawns && _spawns.Due(Time.Time);
        if (glance)
        {
            // A look back the way it came: the enemy that is due lands behind, and the walk leaves it there.
            look = move != Vector2.Zero ? -move : -Heading;
            aim = null;
        }
        LookTowards(look, aim, dt, glance ? GlanceTurnRate : TurnRate);
        Drive(move);

        if (glance)
        {
            return;
        }
        if (chest != null
            ? _combat.StrikeNow(world, CentreRay(), chest.Object, Vector3.Distance(chest.Object.Transform.Position, Centre))
            : _combat.StrikeNow(world, CentreRay()))
        {
            Click();
            Strikes++;
        }
        else if (!Input.PointerCaptured && _combat.Target == null && Time.FrameCount - _lastClick >= 2)
        {
            // A click in the view takes the pointer for looking and striking, as a player's first click does.
            Click();
        }
    }

    /// <summary>
    /// Enemies that stand in the way for long are pushed through rather than waited out, as more keep
    /// coming: held up for <see cref="HeldUpFor"/> seconds (less than <see cref="HeldUpHeadway"/> metres
    /// walked with enemies close by), the autopilot presses on for a while, striking and taking a blow
    /// if it must; a touch stuns the enemy and clears the way.
    /// </summary>
    private void WatchHeadway(float dt)
    {
        _pressOn -= dt;
        _headwayClock += dt;
        if (_headwayClock < HeldUpFor)
        {
            return;
        }
        bool heldUp = _combat.NearCount > 0 && _goal != null && Vector3.Distance(Centre, _headwayFrom) < HeldUpHeadway;
        if (heldUp && _pressOn <= 0f)
        {
            _pressOn = PressOnFor;
            Log.Info($"The autopilot presses on past the enemies in its way at frame {Time.FrameCount}");
        }
        _headwayClock = 0f;
        _headwayFrom = Centre;
    }

    /// <summary>
    /// With the three keys and the exit a few steps away, a blow from an enemy is worth the win: the
    /// autopilot walks straight in instead of stepping round the enemy (the boss waits in the exit room).
    /// </summary>
    private bool ExitWithinReach() =>
        _goal is { Kind: ItemKind.Exit } && Player!.WhiteKeyGet && Player.BlueKeyGet && Player.RedKeyGet &&
        Vector2.Distance(PilotSteering.Flat(_goal.Centre), PilotSteering.Flat(Centre)) < CommitToExit;

    /// <summary>Whether a step of a metre along <paramref name="heading"/> stays on open ground.</summary>
    private bool OpenHeading(Vector2 heading) =>
        _dodgeFrom >= 0 && _map.Grid!.OpenLine(_dodgeFrom, heading, 1f) && !_map.StepsNearDeadly(Feet, heading, DeadlyLookAhead, DeadlyMargin);

    /// <summary>The ray that a click with the captured pointer follows: through the middle of the view.</summary>
    private Ray CentreRay()
    {
        Camera? cam = Host?.MainCamera;
        return cam != null ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)) : new Ray(Eye, Player!.Transform.Forward);
    }

    /// <summary>Presses the pointer button in the middle of the screen next frame; it is let go the frame after.</summary>
    private void Click()
    {
        Controls!.PointerAt = Input.ScreenSize * 0.5f;
        Controls.Fire = true;
        _lastClick = Time.FrameCount;
    }
}
