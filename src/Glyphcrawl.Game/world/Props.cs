using System.Numerics;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.World;

/// <summary>A book that touches an object tagged "GAMEOVER" goes, and a new one appears at a random whole-metre spot of the 100 m grid, 1 m up.</summary>
public sealed class Book : Behaviour
{
    public SceneObject? BookPref;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != GameTags.GAMEOVER)
        {
            return;
        }
        Destroy(SceneObject);
        int x = Random.Range(0, 100);
        int z = Random.Range(0, 100);
        if (BookPref != null)
        {
            Spawn(BookPref, new Vector3(x, 1, z), Quaternion.Identity);
        }
    }
}

/// <summary>Once a "chip" touches it, its mesh collider is off for good and bodies pass through.</summary>
public sealed class ActivateCollision : Behaviour
{
    public MeshCollider? m_Collider;

    protected override void OnStart() => m_Collider = GetComponent<MeshCollider>();

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GameTags.chip && m_Collider != null)
        {
            m_Collider.Enabled = false;
        }
    }
}

/// <summary>Goes <see cref="time"/> seconds after a "chip" touches it; the earliest of several schedules wins.</summary>
public sealed class DestoyObjectAfterTime : Behaviour
{
    public float time;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GameTags.chip)
        {
            Destroy(SceneObject, time);
        }
    }
}

/// <summary>A hazard: the object named "Player" touching it ends the run as if the last life were lost.</summary>
public sealed class ColGameOverScript : Behaviour
{
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.Player)
        {
            Scene.Find(ObjectNames.Player)?.GetComponent<PlayerScript>()?.NoLives();
        }
    }
}

/// <summary>Shows the game-over backdrop when an object tagged "Player" touches it.</summary>
public sealed class GameOverScript : Behaviour
{
    public SceneObject? BGGAMEOVER;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GameTags.Player)
        {
            BGGAMEOVER?.SetActive(true);
        }
    }
}

/// <summary>Stops game time once the player holds all three keys, when the scene's own events call <see cref="End"/>.</summary>
public sealed class GameEnd : Behaviour
{
    public SceneObject? Player;
    public PlayerScript? playerscript;

    protected override void OnStart()
    {
        Player = Scene.FindWithTag(GameTags.Player);
        playerscript = Player?.GetComponent<PlayerScript>();
    }

    /// <summary>Bound to scene events; the game's code never calls it.</summary>
    public void End()
    {
        if (playerscript is { WhiteKeyGet: true, BlueKeyGet: true, RedKeyGet: true })
        {
            Time.TimeScale = 0f;
        }
    }
}

/// <summary>
/// A thud on hard knocks: a contact whose impact speed (the length of the two bodies' relative velocity)
/// reaches <see cref="MinSpeed"/> plays the source's clip, at most once per <see cref="Cooldown"/>
/// seconds of game time, so that a body rattling against the floor does not drone.
/// </summary>
public sealed class ImpactSound : Behaviour
{
    public const float MinSpeed = 2.5f;
    public const float Cooldown = 0.3f;

    public AudioSource? impactSound;

    /// <summary>The impact speed of the last contact, metres per second.</summary>
    public float lastImpactSpeed;

    private float _lastPlayed = float.NegativeInfinity;

    protected override void OnContactBegin(Contact contact)
    {
        lastImpactSpeed = contact.RelativeVelocity.Length();
        if (lastImpactSpeed < MinSpeed || Time.Time - _lastPlayed < Cooldown || impactSound?.Clip is not AudioClip clip)
        {
            return;
        }
        _lastPlayed = Time.Time;
        impactSound.PlayOneShot(clip);
    }
}
