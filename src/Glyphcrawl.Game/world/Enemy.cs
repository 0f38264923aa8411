using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.World;

/// <summary>
/// A regular enemy: lives for a fixed time, faces the player every frame and walks straight at him
/// while he is closer than 20 metres and visible; bounces off and stands still for 2 seconds when it
/// touches him; a tap within reach knocks it back and, while the player is armed, uses his weapon and
/// costs it lives, until it dies and the player scores.
/// </summary>
public sealed class Enemy : Behaviour
{
    public SceneObject? Player;
    public int MoveSpeed = 1;
    public float lifetime = 30f;
    public int thrust = 1;
    public Rigidbody? Rigidbody;
    public int Lives;
    public float distance;
    public float maxAllowedDistance = 3f;
    public PlayerScript? playerscript;

    private const float ChaseDistance = 20f;

    protected override void OnLoad() => Destroy(SceneObject, lifetime);

    protected override void OnStart()
    {
        Player = Scene.FindWithTag(GameTags.Player);
        Lives = Random.Range(10, 50);
        Rigidbody = GetComponent<Rigidbody>();
        playerscript = Player?.GetComponent<PlayerScript>();
    }

    protected override void OnFrame()
    {
        if (Player == null)
        {
            return;
        }
        Vector3 target = Player.Transform.Position;
        Vector3 here = Transform.Position;
        if (Vector3.DistanceSquared(target, here) > 1e-8f)
        {
            Transform.LookAt(target);
        }
        distance = Vector3.Distance(here, target);
        if (distance < ChaseDistance && playerscript is { invisible: false })
        {
            Transform.Position += Transform.Forward * (MoveSpeed * Time.DeltaTime);
        }
    }

    protected override void OnPress() => Hit();

    public void Hit()
    {
        // Measured now: a tap can arrive before the first frame step has measured anything.
        distance = Player != null ? Vector3.Distance(Transform.Position, Player.Transform.Position) : float.PositiveInfinity;
        if (distance >= maxAllowedDistance)
        {
            return;
        }
        StartSequence(AttackCoroutine());
        if (playerscript == null || !playerscript.armed)
        {
            return;
        }
        playerscript.Use();
        Lives -= Random.Range(5, 10);
        if (Lives <= 0)
        {
            EnemyDestroy();
            playerscript.AddScore();
            RunTally.Of(SceneObject.Scene)?.AddKill();
        }
    }

    public void EnemyDestroy() => Destroy(SceneObject);

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.Player)
        {
            Rigidbody?.AddRelativeForce(new Vector3(0, thrust + 15, -20), ForceMode.Impulse);
            StartSequence(TimeCoroutine());
        }
        if (contact.Other.Name == ObjectNames.GAMEOVER)
        {
            Destroy(SceneObject);
        }
    }

    // The knock-back of a hit: down 1 and backwards by the thrust, in the enemy's own axes.
    private IEnumerator AttackCoroutine()
    {
        Rigidbody?.AddRelativeForce(new Vector3(0, -1, -thrust), ForceMode.Impulse);
        yield break;
    }

    // The stun ends at speed 1, not at the speed the enemy had before.
    private IEnumerator TimeCoroutine()
    {
        MoveSpeed = 0;
        yield return Wait.Seconds(2f);
        MoveSpeed = 1;
    }
}
