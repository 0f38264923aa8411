/*
 * Drives a boss through frame steps, taps and contacts, which share its speed, lives and measured
 * distance. Start-up finds the player and rolls the lives; each frame then turns the boss to him
 * and walks it forward when he is near. A tap goes through Hit, which knocks the boss back and, if
 * the player is armed, takes lives until it dies. Touching the player throws it back and sets its
 * speed to 0 for 2 seconds, which halts the walking but not the turning.
 */
using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.World;

/// <summary>
/// The boss: the regular enemy's ways with tougher numbers. It has more lives and loses fewer to each
/// armed hit, keeps coming while the player is invisible, bounces off him less far, and its death pays
/// the boss score.
/// </summary>
public sealed class EnemyBoss : Behaviour
{
    public SceneObject? Player;
    public int MoveSpeed = 1;
    public float lifetime = 3600f;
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
        // The upper bound is exclusive, so 20 to 69 lives; at 1 to 4 lost per armed hit, it takes
        // between 5 and 69 hits.
        Lives = Random.Range(20, 70);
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
        // Closer than 0.1 mm there is no usable direction, so the boss keeps its last facing.
        if (Vector3.DistanceSquared(target, here) > 1e-8f)
        {
            Transform.LookAt(target);
        }
        distance = Vector3.Distance(here, target);
        // Invisibility does not hide the player from the boss.
        if (distance < ChaseDistance)
        {
            Transform.Position += Transform.Forward * (MoveSpeed * Time.DeltaTime);
        }
    }

    protected override void OnPress() => Hit();

    public void Hit()
    {
        // Measured anew, since a tap may come before any frame step; without a player the infinite
        // distance fails the reach check.
        distance = Player != null ? Vector3.Distance(Transform.Position, Player.Transform.Position) : float.PositiveInfinity;
        if (distance >= maxAllowedDistance)
        {
            return;
        }
        // Comes before the armed check, so an unarmed tap within reach still pushes the boss.
        StartSequence(AttackCoroutine());
        if (playerscript == null || !playerscript.armed)
        {
            return;
        }
        playerscript.Use();
        Lives -= Random.Range(1, 5);
        if (Lives <= 0)
        {
            EnemyDestroy();
            playerscript.AddScoreBoss();
            RunTally.Of(SceneObject.Scene)?.AddKill();
        }
    }

    public void EnemyDestroy() => Destroy(SceneObject);

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.Player)
        {
            // In the boss's own axes: with a thrust of 1, up 11 and back 15.
            Rigidbody?.AddRelativeForce(new Vector3(0, thrust + 10, -15), ForceMode.Impulse);
            StartSequence(TimeCoroutine());
        }
        if (contact.Other.Name == ObjectNames.GAMEOVER)
        {
            Destroy(SceneObject);
        }
    }

    private IEnumerator AttackCoroutine()
    {
        Rigidbody?.AddRelativeForce(new Vector3(0, -1, -thrust), ForceMode.Impulse);
        yield break;
    }

    private IEnumerator TimeCoroutine()
    {
        MoveSpeed = 0;
        yield return Wait.Seconds(2f);
        MoveSpeed = 1;
    }
}
