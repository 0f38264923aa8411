using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The automap: a map in characters of the sections the player has seen, where he stands and which
/// way he faces, and the trader and the exit once he has seen them; M or the gamepad's Back shows and
/// hides it. A section counts as seen when he stands in it or a glance of his view falls on it: every
/// frame a few rays fan out across his view and mark the sections they strike, whether the map is up
/// or not. It is drawn on the text console of the ASCII pass while that pass is on, and otherwise as a
/// character grid over the view, in the same characters.
/// </summary>
public sealed partial class Automap : Behaviour
{
    /// <summary>How far a glance reaches, in metres.</summary>
    public const float SightRange = 40f;

    public const int RaysPerFrame = 8;

    /// <summary>Half the width of the fan of glances, in degrees (about the view's own half width on a wide screen).</summary>
    public const float GlanceHalfAngle = 50f;

    public PlayerScript? Player;

    /// <summary>The character grid over the view (used while the ASCII pass is off).</summary>
    public CharGrid? Grid;

    private readonly List<SceneObject> _traders = new();
    private readonly List<SceneObject> _exits = new();
    private bool[] _seen = Array.Empty<bool>();
    private bool[] _traderSeen = Array.Empty<bool>();
    private bool[] _exitSeen = Array.Empty<bool>();
    private long _glances;
    private int _targetTurn;

    /// <summary>Whether the player has the map up.</summary>
    public bool Shown { get; private set; }

    /// <summary>The level's layout, once its generator has built it.</summary>
    public AutomapLayout? Layout { get; private set; }

    public bool IsSeen(int section) => section >= 0 && section < _seen.Length && _seen[section];

    public int SeenCount => _seen.Count(s => s);

    /// <summary>Whether the trader (any of them) has been seen.</summary>
    public bool TraderSeen => _traderSeen.Any(s => s);

    public bool ExitSeen => _exitSeen.Any(s => s);

    private bool RunEnded => Player != null && (Player.BGWIN is { ActiveSelf: true } || Player.BGGAMEOVER is { ActiveSelf: true });

    public void Toggle()
    {
        Shown = !Shown;
        _dirty = true;
    }

    protected override void OnFrame()
    {
        // At the run's end the keys are the end screen's and the replay's (Back restarts the replay).
        if (!RunEnded && (Input.GetBindingDown(ControlBindings.MapInput) || Input.GetPadButtonDown(PadButton.Select)))
        {
            Toggle();
        }
        FollowLevel();
        if (Layout != null && Player?.Camera != null)
        {
            Look(Player.Camera);
        }
        Present();
    }

    /// <summary>Reads the layout of a new level (the first one, or one built again in place of it).</summary>
    private void FollowLevel()
    {
        SceneObject? level = Scene.Find(ObjectNames.LevelClone);
        if (level == null || ReferenceEquals(level, Layout?.Level))
        {
            return;
        }
        AutomapLayout? layout = AutomapLayout.Read(level);
        if (layout == null)
        {
            return;
        }
        Layout = layout;
        _seen = new bool[layout.Sections.Count];
        _traders.Clear();
        foreach (Player.TraderScript t in Scene.FindComponents<Player.TraderScript>())
        {
            _traders.Add(t.SceneObject);
        }
        _exits.Clear();
        _exits.AddRange(Scene.FindAllWithTag(GameTags.GameEnd));
        _traderSeen = new bool[_traders.Count];
        _exitSeen = new bool[_exits.Count];
        _dirty = true;
    }

    /// <summary>Marks what the player sees this frame: his own section, what a fan of glances strikes, and one of the trader and exit marks.</summary>
    private void Look(Transform eye)
    {
        AutomapLayout layout = Layout!;
        (int px, int pz) = layout.CellOf(Player!.Transform.Position);
        See(layout.SectionAt(px, pz));
        IPhysicsWorld? world = Host!.Physics;
        if (world == null)
        {
            return;
        }
        Vector3 origin = eye.Position;
        Vector3 f = eye.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // The eye is inside the player's own capsule, which a ray from it does not strike.
        for (int k = 0; k < RaysPerFrame; k++)
        {
            // Spread over the view, shifted a little each frame, so that within a few frames every part of the view has had a glance.
            float t = (k + 0.5f) / RaysPerFrame + (_glances % 17) / (17f * RaysPerFrame);
            float angle = (t - 0.5f) * 2f * GlanceHalfAngle * MathUtil.Deg2Rad;
            Vector3 dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            dir.Y = (k & 1) == 0 ? 0f : -0.2f;
            if (world.Raycast(new Ray(origin, dir), SightRange, out RaycastHit hit))
            {
                See(layout.SectionOf(hit.SceneObject));
            }
        }
        _glances++;
        LookAtTarget(world, origin, flat);
    }

    private void See(int section)
    {
        if (section >= 0 && section < _seen.Length && !_seen[section])
        {
            _seen[section] = true;
            _dirty = true;
        }
    }

    /// <summary>One trader or exit a frame: seen when it is in front of the player, in range, and nothing solid stands between.</summary>
    private void LookAtTarget(IPhysicsWorld world, Vector3 origin, Vector3 flat)
    {
        int count = _traders.Count + _exits.Count;
        if (count == 0)
        {
            return;
        }
        int i = _targetTurn++ % count;
        bool trader = i < _traders.Count;
        SceneObject target = trader ? _traders[i] : _exits[i - _traders.Count];
        bool[] seen = trader ? _traderSeen : _exitSeen;
        int slot = trader ? i : i - _traders.Count;
        if (seen[slot] || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        Vector3 aim = target.Transform.Position + new Vector3(0, 1f, 0);
        Vector3 to = aim - origin;
        float distance = to.Length();
        if (distance > SightRange || distance < 1e-3f)
        {
            return;
        }
        var toFlat = Vector3.Normalize(new Vector3(to.X, 0, to.Z) + new Vector3(1e-6f, 0, 0));
        if (Vector3.Dot(toFlat, flat) < MathF.Cos(GlanceHalfAngle * MathUtil.Deg2Rad))
        {
            return;
        }
        if (world.Raycast(new Ray(origin, to), distance, out RaycastHit hit) &&
            hit.Distance < distance - 0.6f && hit.SceneObject != target && !hit.SceneObject.IsDescendantOf(target))
        {
            return;
        }
        seen[slot] = true;
        _dirty = true;
    }
}
