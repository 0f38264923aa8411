using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// Puts a recorder on everything the replay shows: the objects listed here from the start (the player's
/// body, his camera, the held weapons), and every object with a rigid body or one of the moving names
/// (a spawned copy's "(Clone)" aside), whether it is in the scene when this starts or joins it later:
/// enemies, bats, the boss, the follower, chests, props that can be carried or thrown, debris. An object
/// that already has a recorder keeps it.
/// </summary>
public sealed class ReplayRecorders : Behaviour
{
    public ReplayPlayer? oynatici;

    /// <summary>Recorded from the start, with their behaviours held during a replay.</summary>
    public List<SceneObject?> Recorded = new();

    /// <summary>Recorded from the start, their behaviours left running (cameras: their passes and keys).</summary>
    public List<SceneObject?> RecordedUnheld = new();

    /// <summary>Names of objects that move without a rigid body of their own (the follower), recorded as they join.</summary>
    public List<string> MovingNames = new();

    private Scene? _subscribed;

    protected override void OnLoad()
    {
        _subscribed = Scene;
        _subscribed.ObjectJoined += OnJoined;
    }

    protected override void OnStart()
    {
        foreach (SceneObject? o in Recorded)
        {
            Attach(o, hold: true);
        }
        foreach (SceneObject? o in RecordedUnheld)
        {
            Attach(o, hold: false);
        }
        foreach (SceneObject o in Scene.AllObjects().ToList())
        {
            OnJoined(o);
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.ObjectJoined -= OnJoined;
            _subscribed = null;
        }
    }

    private void OnJoined(SceneObject o)
    {
        if (o.GetComponent<Rigidbody>() != null || IsMoving(o.Name))
        {
            Attach(o, hold: true);
        }
    }

    private bool IsMoving(string name)
    {
        const string clone = "(Clone)";
        ReadOnlySpan<char> bare = name.EndsWith(clone, StringComparison.Ordinal) ? name.AsSpan(0, name.Length - clone.Length) : name;
        foreach (string n in MovingNames)
        {
            if (bare.SequenceEqual(n))
            {
                return true;
            }
        }
        return false;
    }

    private void Attach(SceneObject? o, bool hold)
    {
        if (o == null || o.IsDestroyed || o.GetComponent<ReplayRecord>() != null)
        {
            return;
        }
        o.AddComponent(new ReplayRecord { oynatici = oynatici, hold_behaviours = hold });
    }
}
