/*
 * Plays real runs with the autopilot switched on and checks that it walks, fights and gives the
 * controls back. Each test builds its own GameRun, advances it by a fixed number of frames or
 * seconds, and reads the result from the player's transform, the Autopilot component or
 * Config.AutopilotControls. The walking test first steps a run without the autopilot, so that the
 * distance covered can be put down to it.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.UI;

[Collection(GameRun.Collection)]
public sealed class AutopilotTests
{
    /// <summary>
    /// Height is left out, so a fall or a jump does not count as walking: an offset of (3, 1, 4)
    /// gives 5.
    /// </summary>
    private static float FromStart(GameRun run)
    {
        Vector3 d = run.PlayerObject.Transform.Position - GameScene.PlayerStart;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    [Fact]
    public void With_the_autopilot_the_player_walks_metres_away_from_the_start()
    {
        float still;
        // The idle run is disposed at the end of this block, before the second run is built.
        using (var idle = new GameRun())
        {
            idle.Step(600);
            still = FromStart(idle);
        }
        using var run = new GameRun(autopilot: true);
        Assert.NotNull(run.Config.AutopilotControls);
        run.Step(600);

        Assert.True(still < 0.5f, $"without the autopilot the player moved {still} m");
        Assert.True(FromStart(run) > 4f, $"the autopilot took the player only {FromStart(run)} m from the start");
        // Still on the level's floor, and the run goes on.
        Assert.True(run.PlayerObject.Transform.Position.Y > GameScene.FloorY);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
    }

    [Fact]
    public void The_autopilot_turns_to_an_enemy_in_reach_and_strikes_it()
    {
        using var run = new GameRun(autopilot: true);
        run.Touch("WeaponSword");
        Assert.True(run.Player.armed);
        // Read once the sword is in hand, because Attack is the durability that strikes wear down.
        int attack = run.Player.Attack;

        // An enemy behind the player, in the entrance room.
        Vector3 feet = run.PlayerObject.Transform.Position - new Vector3(0, 1f, 0);
        SceneObject enemy = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), feet + new Vector3(0.3f, 0, 2.2f), Quaternion.Identity);
        run.Step();
        Enemy e = enemy.GetComponent<Enemy>()!;
        int lives = e.Lives;

        run.StepSeconds(2f);

        Autopilot pilot = run.Scene.FindComponent<Autopilot>()!;
        Assert.True(pilot.Strikes > 0);
        // Each strike lands: the sword wears and the enemy loses lives (or is already dead).
        Assert.True(run.Player.Attack < attack, $"durability {run.Player.Attack}, was {attack}");
        Assert.True(enemy.IsDestroyed || e.Lives < lives, $"enemy lives {e.Lives}, was {lives}");
        // The spawn offset as a direction, about (0.14, 0, 0.99). A dot product above 0.9 means
        // the player faces within roughly 26 degrees of it.
        Vector3 toEnemy = Vector3.Normalize(new Vector3(0.3f, 0, 2.2f));
        Assert.True(Vector3.Dot(run.Forward, toEnemy) > 0.9f, $"facing {run.Forward}");
    }

    [Fact]
    public void The_autopilot_lets_go_of_the_controls_when_the_run_is_over()
    {
        using var run = new GameRun(autopilot: true);
        run.Step(120);
        run.Player.NoLives();
        run.Step(2);
        // Taken two frames after the end, so the next 120 frames must not move the player at all.
        Vector3 at = run.PlayerObject.Transform.Position;
        run.Step(120);

        AutopilotInput controls = run.Config.AutopilotControls!;
        Assert.Equal(0f, controls.Walk);
        Assert.False(controls.Fire);
        Assert.Equal(at, run.PlayerObject.Transform.Position);
        // The game-over screen's buttons can be reached with the pointer.
        Assert.False(run.Host.Input.PointerCaptured);
    }
}
