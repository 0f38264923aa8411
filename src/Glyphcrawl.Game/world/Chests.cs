using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.World;

/// <summary>
/// The ordinary chest: each tap from within reach makes it jump and plays the chest-hit sound; the
/// third breaks it and leaves one object picked from its loot list at its <see cref="Chest"/> point.
/// An object tagged "Crosshair" entering its trigger volume removes it without loot.
/// </summary>
public sealed class ChestScript : Behaviour
{
    public SceneObject? Player;
    public SceneObject? Chest;
    public float distance;
    public float maxAllowedDistance = 3f;
    public int thrust;
    public Rigidbody? Rigidbody;
    public int ChestLives = 3;
    public List<SceneObject?> prefabs = new() { null, null };

    protected override void OnStart() => Player = Scene.FindWithTag(GameTags.Player);

    protected override void OnFrame() => distance = ChestRules.Distance(this, Player);

    protected override void OnPress()
    {
        distance = ChestRules.Distance(this, Player);
        if (distance >= maxAllowedDistance)
        {
            return;
        }
        StartSequence(AttackCoroutine());
        Player?.GetComponent<PlayerScript>()?.ChestHitAudio();
        ChestLives--;
        if (ChestLives <= 0)
        {
            Destroy(SceneObject);
            Spawn();
        }
    }

    protected override void OnTriggerBegin(Collider other) => ChestRules.CrosshairEnters(this, other);

    private IEnumerator AttackCoroutine()
    {
        ChestRules.Jump(Rigidbody, thrust);
        yield break;
    }

    private void Spawn()
    {
        RunTally.Of(SceneObject.Scene)?.AddChestOpened();
        ChestRules.SpawnLoot(this, Chest, prefabs, 1);
    }
}

/// <summary>
/// The lives chest: breaks like the ordinary chest, then asks for an interstitial advertisement and
/// leaves three objects, each picked from its loot list on its own.
/// </summary>
public sealed class ChestLivesScript : Behaviour
{
    public SceneObject? Player;
    public PlayerScript? playerscript;
    public SceneObject? Chest;
    public float distance;
    public float maxAllowedDistance = 3f;
    public int thrust;
    public Rigidbody? Rigidbody;
    public int ChestLives = 3;
    public List<SceneObject?> prefabs = new() { null, null };

    protected override void OnStart()
    {
        Player = Scene.FindWithTag(GameTags.Player);
        playerscript = Player?.GetComponent<PlayerScript>();
    }

    protected override void OnFrame() => distance = ChestRules.Distance(this, Player);

    protected override void OnPress()
    {
        distance = ChestRules.Distance(this, Player);
        if (distance >= maxAllowedDistance)
        {
            return;
        }
        StartSequence(AttackCoroutine());
        playerscript?.ChestHitAudio();
        ChestLives--;
        if (ChestLives <= 0)
        {
            Destroy(SceneObject);
            Spawn();
        }
    }

    protected override void OnTriggerBegin(Collider other) => ChestRules.CrosshairEnters(this, other);

    private IEnumerator AttackCoroutine()
    {
        ChestRules.Jump(Rigidbody, thrust);
        yield break;
    }

    private void Spawn()
    {
        RunTally.Of(SceneObject.Scene)?.AddChestOpened();
        AD();
        ChestRules.SpawnLoot(this, Chest, prefabs, 3);
    }

    private void AD() => playerscript?.ShowInterstetialPlayer();
}

/// <summary>What the two chests do alike.</summary>
internal static class ChestRules
{
    /// <summary>Distance to the player; without one, out of every reach.</summary>
    public static float Distance(Behaviour chest, SceneObject? player) =>
        player != null ? Vector3.Distance(chest.Transform.Position, player.Transform.Position) : float.PositiveInfinity;

    /// <summary>Right 1, up 15 and forward by the thrust, in the chest's own axes.</summary>
    public static void Jump(Rigidbody? body, int thrust) => body?.AddRelativeForce(new Vector3(1, 15, thrust), ForceMode.Impulse);

    public static void CrosshairEnters(Behaviour chest, Collider other)
    {
        if (other.SceneObject.Tag == GameTags.Crosshair)
        {
            chest.SceneObject.Destroy();
        }
    }

    /// <summary>
    /// <paramref name="draws"/> copies, each of a template drawn uniformly from the filled entries of the
    /// list, at the spawn point with no rotation. Empty entries are never drawn; with no filled entry or no
    /// spawn point nothing is left.
    /// </summary>
    public static void SpawnLoot(Behaviour chest, SceneObject? point, List<SceneObject?> prefabs, int draws)
    {
        Scene? scene = chest.SceneObject.Scene;
        EngineHost? host = chest.Host;
        if (scene == null || host == null)
        {
            return;
        }
        if (point == null)
        {
            host.Log.Warning($"The chest '{chest.SceneObject.Name}' has no loot point; it leaves nothing");
            return;
        }
        var filled = new List<SceneObject>(prefabs.Count);
        foreach (SceneObject? p in prefabs)
        {
            if (p != null)
            {
                filled.Add(p);
            }
        }
        if (filled.Count == 0)
        {
            return;
        }
        Vector3 at = point.Transform.Position;
        for (int i = 0; i < draws; i++)
        {
            scene.Spawn(filled[host.Random.Range(0, filled.Count)], at, Quaternion.Identity);
        }
    }
}
