using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Director;

/// <summary>
/// Owns the level as a whole: spawns the level template, follows the current level object, sends an
/// enemy into the player's view every 6 seconds of game time, and clears enemies and loose weapons,
/// rebuilds the level, reloads the scene or quits. Its random choices use the engine's numbers, not
/// the level seed.
/// </summary>
public sealed partial class DirectorScript : Behaviour
{
    public const float SpawnInterval = 6f;

    /// <summary>Where the level is spawned, with no rotation.</summary>
    public static readonly Vector3 LevelPosition = new(0.0006522049f, 1.05f, 0.1103725f);

    public SceneObject? Level;
    public SceneObject? LevelClone;
    public List<SceneObject?> EnemyPrefabs = new() { null, null };
    public float next_spawn_time;
    private float _blockedSince = -1f;
    private Vector3 _blockedFrom;

    /// <summary>Enemies spawned so far in this scene.</summary>
    public int EnemiesSpawned { get; private set; }

    protected override void OnStart() => next_spawn_time = Time.Time + SpawnInterval;

    protected override void OnFrame()
    {
        LevelClone = Scene.Find(ObjectNames.LevelClone);
        // One enemy at most per frame: after a long frame the director catches up one per frame.
        // A spawn that finds no open floor in view waits for the next frame.
        if (Time.Time > next_spawn_time && SpawnEnemy())
        {
            next_spawn_time += SpawnInterval;
        }
    }

    private bool SpawnEnemy()
    {
        float horizontal = Random.Range(0.4f, 0.6f);
        float depth = Random.Range(4f, 9f);
        Camera? cam = Host!.MainCamera;
        Vector3 point = cam?.ViewportToWorldPoint(new Vector3(horizontal, 0.6f, depth)) ?? Transform.Position;
        if (EnemyPrefabs.Count == 0)
        {
            Transform.Position = point;
            return true;
        }
        SceneObject? template = EnemyPrefabs[Random.Range(0, EnemyPrefabs.Count)];
        if (cam != null && !InOpenView(cam, template, ref point))
        {
            Vector3 eye = cam.Transform.Position;
            if (_blockedSince < 0)
            {
                _blockedSince = Time.Time;
                _blockedFrom = eye;
            }
            Vector2 walked = new(eye.X - _blockedFrom.X, eye.Z - _blockedFrom.Z);
            if (Time.Time - _blockedSince < LongestWait || walked.Length() < WalkedWhileBlocked || !BesideOrBehind(cam, template, depth, out point))
            {
                return false;
            }
        }
        _blockedSince = -1f;
        Transform.Position = point;
        if (template != null)
        {
            Spawn(template, Transform.Position, Quaternion.Identity);
            EnemiesSpawned++;
        }
        return true;
    }

    public void SpawnLevel()
    {
        if (Level != null)
        {
            Spawn(Level, LevelPosition, Quaternion.Identity);
        }
    }

    /// <summary>A new level in place of the current one, without enemies and without the six clearable weapon kinds.</summary>
    public void RestartLevel()
    {
        if (LevelClone != null)
        {
            Destroy(LevelClone);
        }
        DestroyEnemy();
        DestroyWeaponAxe();
        DestroyWeaponKnife();
        DestroyWeaponWood();
        DestroyWeaponSword();
        DestroyWeaponMace();
        DestroyWeaponPitchfork();
        SpawnLevel();
    }

    public void DestroyEnemy() => DestroyTagged(GameTags.Enemy);

    public void DestroyWeaponAxe() => DestroyTagged(GameTags.WeaponAxe);

    public void DestroyWeaponKnife() => DestroyTagged(GameTags.WeaponKnife);

    public void DestroyWeaponWood() => DestroyTagged(GameTags.WeaponWood);

    public void DestroyWeaponSword() => DestroyTagged(GameTags.WeaponSword);

    public void DestroyWeaponMace() => DestroyTagged(GameTags.WeaponMace);

    public void DestroyWeaponPitchfork() => DestroyTagged(GameTags.WeaponPitchfork);

    private void DestroyTagged(string tag)
    {
        foreach (SceneObject o in Scene.FindAllWithTag(tag))
        {
            Destroy(o);
        }
    }

    public void RestartScene() => Scenes.ReloadCurrent();

    public void ExitGame() => Host?.Quit();
}
