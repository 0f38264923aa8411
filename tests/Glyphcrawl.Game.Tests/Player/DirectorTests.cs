/*
 * Checks the director, which sends an enemy every six seconds of game time and can rebuild the
 * level. The spawn tests clear the scene with InOpenSpace, step the run and watch EnemiesSpawned;
 * after a spawn the director's own transform holds the place where the enemy was put. The last
 * test keeps the level, scatters loose objects in it and checks which of them outlive
 * RestartLevel.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class DirectorTests
{
    /// <summary>
    /// The director with nothing in the player's way: the level is switched off and the player held where
    /// he stands, so every view point 4 to 9 m ahead is open and the spawn rule shows as it is.
    /// </summary>
    private static GameRun InOpenSpace()
    {
        var run = new GameRun(director: true);
        run.Scene.Find("Level(Clone)")!.SetActive(false);
        // Switching the level off takes the floor away too, so a body left to gravity would fall.
        run.Player.Rigidbody!.IsKinematic = true;
        return run;
    }

    [Fact]
    public void The_first_enemy_comes_in_the_first_frame_after_six_seconds_and_the_next_on_the_clock()
    {
        using var run = InOpenSpace();
        // The start is worked back from the first due time, and must be read before a spawn moves
        // that time on.
        float start = run.Director.next_spawn_time - 6f;
        var spawnTimes = new List<(float Before, float At)>();
        int seen = 0;
        while (spawnTimes.Count < 3)
        {
            float before = run.Time;
            run.Step();
            if (run.Director.EnemiesSpawned > seen)
            {
                Assert.Equal(seen + 1, run.Director.EnemiesSpawned);
                seen = run.Director.EnemiesSpawned;
                spawnTimes.Add((before, run.Time));
            }
            // The third enemy is due at 18 s, so this bound ends the loop with a failure if the
            // director stalls.
            Assert.True(run.Time < start + 20f, "three enemies within 20 seconds");
        }
        for (int i = 0; i < 3; i++)
        {
            // The due time must lie between the clock before the frame and the clock after it. For
            // the second enemy that is start + 12; the small tolerance absorbs float rounding.
            float due = start + 6f * (i + 1);
            Assert.True(spawnTimes[i].At > due, $"enemy {i + 1} at {spawnTimes[i].At}, due after {due}");
            Assert.True(spawnTimes[i].Before <= due + 1e-4f, $"enemy {i + 1} came late: {spawnTimes[i].Before} was already past {due}");
        }
    }

    [Fact]
    public void After_a_long_frame_the_director_catches_up_one_enemy_per_frame()
    {
        using var run = InOpenSpace();
        // Fifteen seconds cover the due times 6 and 12 but not 18. The long frame itself brings
        // one enemy, the next frame the other, and the last two frames none.
        run.Host.Frame(15f);
        var perFrame = new List<int> { run.Director.EnemiesSpawned };
        for (int i = 0; i < 3; i++)
        {
            int before = run.Director.EnemiesSpawned;
            run.Step();
            perFrame.Add(run.Director.EnemiesSpawned - before);
        }
        Assert.Equal(new[] { 1, 1, 0, 0 }, perFrame);
    }

    [Fact]
    public void No_enemy_comes_while_the_time_scale_is_zero_and_no_burst_follows()
    {
        using var run = InOpenSpace();
        run.StepSeconds(5f);
        run.Player.PauseGame();
        run.StepSeconds(30f);
        Assert.Equal(0, run.Director.EnemiesSpawned);
        run.Player.ResumeGame();
        // Game time is now 5 + 1.1 = 6.1 s, so one enemy is due. Had the pause counted, it would
        // be 36.1 s with six due, and the catch-up would show in the following second.
        run.StepSeconds(1.1f);
        Assert.Equal(1, run.Director.EnemiesSpawned);
        run.StepSeconds(1f);
        Assert.Equal(1, run.Director.EnemiesSpawned);
    }

    [Fact]
    public void Enemies_appear_in_the_middle_fifth_of_the_view_between_four_and_nine_metres_ahead()
    {
        using var run = InOpenSpace();
        Camera cam = run.Host.MainCamera!;
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        int seen = 0;
        var depths = new List<float>();
        while (seen < 8)
        {
            // The enemies must not end the run before enough have come.
            run.Player.Lives = 100;
            run.Step();
            if (run.Director.EnemiesSpawned > seen)
            {
                seen = run.Director.EnemiesSpawned;
                Vector3 local = cam.Transform.InverseTransformPoint(run.Director.Transform.Position);
                depths.Add(local.Z);
                Assert.InRange(local.Z, 4f - 1e-3f, 9f + 1e-3f);
                // This undoes the perspective projection. At depth Z the view is 2 * tanHalf * Z
                // high, and aspect times that wide; the offset over that extent, plus 0.5, gives a
                // view coordinate from 0 to 1. With tanHalf 0.5 and Z 4 the view is 4 high, so a Y
                // of 0.4 gives 0.6.
                float vx = 0.5f + local.X / (2f * tanHalf * cam.Aspect * local.Z);
                float vy = 0.5f + local.Y / (2f * tanHalf * local.Z);
                Assert.InRange(vx, 0.4f - 1e-3f, 0.6f + 1e-3f);
                Assert.Equal(0.6f, vy, 2);
                // The enemy that came this frame stands exactly where the director put it.
                Vector3 at = run.Director.Transform.Position;
                Assert.Contains(run.Scene.FindAllWithTag("Enemy").Concat(run.Scene.FindAllWithTag("BatEnemy")), e => e.Transform.Position == at);
            }
        }
        // A director that used one fixed depth would pass the range checks above but fail here.
        Assert.True(depths.Max() - depths.Min() > 0.5f);
    }

    [Fact]
    public void RestartLevel_leaves_the_PoleAxe_PickAxe_and_Bone_pickups()
    {
        using var run = new GameRun();
        SceneObject oldLevel = run.Scene.Find("Level(Clone)")!;
        run.Step();
        Vector3 p = run.PlayerObject.Transform.Position;
        // Counts the places in the row: nine kinds, 0.8 apart, run from -3.2 to 3.2.
        int x = 0;
        foreach (string kind in GamePrefabs.WeaponKinds)
        {
            // Dropped in a row across the entrance room, behind the player.
            run.Scene.Spawn(run.Prefabs.Get(kind)!, new Vector3(-3.2f + x++ * 0.8f, GameScene.FloorY, p.Z + 3.5f), Quaternion.Identity);
        }
        run.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(2f, GameScene.FloorY, p.Z + 5.5f), Quaternion.Identity);
        run.Scene.Spawn(GamePrefabs.BatTemplate(), new Vector3(-2f, GameScene.FloorY + 2f, p.Z + 5.5f), Quaternion.Identity);
        run.Step();
        // Tells the director which level instance to replace.
        run.Director.LevelClone = run.Scene.Find("Level(Clone)");

        run.Director.RestartLevel();
        run.Step(2);

        Assert.True(oldLevel.IsDestroyed);
        SceneObject? newLevel = run.Scene.Find("Level(Clone)");
        Assert.NotNull(newLevel);
        Assert.NotSame(oldLevel, newLevel);
        // The only enemies left are the new level's own (its boss).
        Assert.All(run.Scene.FindAllWithTag("Enemy"), e => Assert.True(e.IsDescendantOf(newLevel!), e.Path));
        // Bats are only counted; unlike the enemies above, the one left need not belong to the new
        // level.
        Assert.Single(run.Scene.FindAllWithTag("BatEnemy"));
        // Only objects without a parent count as loose, which leaves out weapons lying inside the
        // new level.
        var loose = GamePrefabs.WeaponKinds.ToDictionary(k => k, k => run.Scene.FindAllWithTag(k).Count(o => o.Parent == null));
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["WeaponAxe"] = 0,
                ["WeaponKnife"] = 0,
                ["WeaponWood"] = 0,
                ["WeaponSword"] = 0,
                ["WeaponMace"] = 0,
                ["WeaponPitchfork"] = 0,
                ["WeaponPickAxe"] = 1,
                ["WeaponPoleAxe"] = 1,
                ["WeaponBone"] = 1,
            },
            loose);
    }
}
