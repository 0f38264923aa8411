using System.Numerics;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Player;

/// <summary>Every life lost has a cause the player can see and the log names.</summary>
[Collection(GameRun.Collection)]
public sealed class LifeLostTests
{
    private static List<string> LifeLines(GameRun run) => run.Logged.Where(l => l.StartsWith("Life lost", StringComparison.Ordinal)).ToList();

    public static TheoryData<string, string, string> Hitters => new()
    {
        { "Grunt", "Enemy", "Life lost to Enemy (Grunt)" },
        { "Flapper", "BatEnemy", "Life lost to BatEnemy (Flapper)" },
    };

    [Theory]
    [MemberData(nameof(Hitters))]
    public void A_touch_that_takes_a_life_is_logged_once_and_kept_as_the_last_hit(string name, string tag, string line)
    {
        using var run = new GameRun();
        Assert.Null(run.Player.LastHit);
        int lives = run.Player.Lives;

        run.TouchBox(name, tag);

        Assert.Equal(lives - 1, run.Player.Lives);
        string logged = Assert.Single(LifeLines(run));
        Assert.StartsWith(line, logged);
        Assert.Contains($"{lives - 1} left", logged);
        Assert.Equal(tag, run.Player.LastHit);
        Assert.Equal(tag, SummaryField(run, "lastHit").GetString());
        Assert.True(run.Player.HitMark!.Showing);
    }

    [Fact]
    public void Before_any_hit_the_summary_says_null_and_harmless_touches_log_nothing()
    {
        using var run = new GameRun();
        run.Touch("Coin");
        run.Touch("PotionBlue");
        Assert.Equal(JsonValueKind.Null, SummaryField(run, "lastHit").ValueKind);
        Assert.Empty(LifeLines(run));
        Assert.False(run.Player.HitMark!.Showing);
    }

    [Fact]
    public void The_poison_potion_and_the_kill_volume_are_named_too()
    {
        using var run = new GameRun();
        run.Touch("PotionRed");
        Assert.Equal("PotionRed", run.Player.LastHit);
        Assert.StartsWith("Life lost to PotionRed", Assert.Single(LifeLines(run)));

        run.TouchBox("GAMEOVER", "Untagged");
        Assert.Equal("GAMEOVER", run.Player.LastHit);
        Assert.Contains(run.Logged, l => l.StartsWith("Run ended by GAMEOVER", StringComparison.Ordinal));
        Assert.Equal("gameover", GameScene.RunState(run.Host, run.Player));
    }

    [Fact]
    public void A_bat_that_drops_on_the_player_from_above_is_marked_at_the_top_edge()
    {
        using var run = new GameRun();
        run.TurnAround();
        Vector3 head = run.PlayerObject.Transform.Position + new Vector3(0, 1.2f, 0.05f);
        SceneObject bat = run.Scene.Spawn(GamePrefabs.BatTemplate(), head, Quaternion.Identity);
        run.Step(4);

        HitMarker mark = run.Player.HitMark!;
        Assert.Equal("BatEnemy", run.Player.LastHit);
        Assert.Equal(HitSide.Above, mark.Side);
        Assert.True(mark.Anchor.Y < 0.1f, $"the mark sits at {mark.Anchor}");
        Assert.Contains("from above", Assert.Single(LifeLines(run)));
        Assert.True(mark.Bar!.Visible && mark.Caption!.Visible);
        Assert.Equal("Bat", mark.Caption.Text);

        // The mark fades on its own.
        run.StepSeconds(HitMarker.ShowSeconds + 0.1f);
        Assert.False(mark.Showing);
        Assert.False(mark.Bar.Visible);
        GC.KeepAlive(bat);
    }

    public static TheoryData<Vector3, HitSide> Directions => new()
    {
        { new Vector3(0, 0, 3), HitSide.InView },
        { new Vector3(0.5f, -0.3f, 2), HitSide.InView },
        { new Vector3(-3, 0, 1), HitSide.Left },
        { new Vector3(3, 0.2f, 0.5f), HitSide.Right },
        { new Vector3(0.1f, 2, 0.3f), HitSide.Above },
        { new Vector3(0, -1.5f, 0.4f), HitSide.Below },
        { new Vector3(0.2f, 0, -2), HitSide.Behind },
        { new Vector3(-2, 0, -1), HitSide.Left },
        { new Vector3(0, 2, -0.5f), HitSide.Above },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_mark_points_where_the_hitter_is(Vector3 local, HitSide side)
    {
        float tanHalf = MathF.Tan(65f * 0.5f * MathF.PI / 180f);
        (Vector2 anchor, HitSide got) = HitMarker.Locate(local, tanHalf, 16f / 9f);
        Assert.Equal(side, got);
        Assert.InRange(anchor.X, 0f, 1f);
        Assert.InRange(anchor.Y, 0f, 1f);
        switch (side)
        {
            case HitSide.Left:
                Assert.True(anchor.X < 0.05f);
                break;
            case HitSide.Right:
                Assert.True(anchor.X > 0.95f);
                break;
            case HitSide.Above:
                Assert.True(anchor.Y < 0.05f);
                break;
            case HitSide.Below or HitSide.Behind:
                Assert.True(anchor.Y > 0.95f);
                break;
            default:
                Assert.InRange(anchor.X, 0.05f, 0.95f);
                break;
        }
    }

    /// <summary>
    /// The run a new player reported: level 5, engine seed 5, turned into the level and holding W. Bats
    /// took the lives: one he walked under, which dropped on him from above the view, and one he had
    /// outrun, which caught him from behind while he stood at a wall. Each loss is logged with what hit and
    /// from where, and marked at the edge of the view when the hitter is not in it.
    /// </summary>
    [Fact]
    public void Holding_forward_through_level_5_every_lost_life_is_named_and_shown()
    {
        using var run = new GameRun(seed: 5, director: true, levelSeed: 5);
        run.TurnAround();
        run.Input.Held.KeysHeld.Add(Key.W);
        var seen = new List<(string Line, bool Marked, HitSide Side)>();
        int lives = run.Player.Lives;
        for (int f = 0; f < 60 * 40; f++)
        {
            run.Step();
            if (run.Player.Lives < lives)
            {
                lives = run.Player.Lives;
                HitMarker mark = run.Player.HitMark!;
                seen.Add((LifeLines(run).Last(), mark.Showing && mark.Bar!.Visible, mark.Side));
            }
        }
        Assert.NotEmpty(seen);
        Assert.Equal(seen.Count, LifeLines(run).Count);
        foreach ((string line, bool marked, HitSide side) in seen)
        {
            Assert.Matches("^Life lost to (Enemy|BatEnemy) \\(", line);
            Assert.True(marked, line);
            Assert.Contains(side switch
            {
                HitSide.InView => "in view",
                HitSide.Behind => "from behind",
                HitSide.Above => "from above",
                HitSide.Below => "from below",
                HitSide.Left => "from the left",
                _ => "from the right",
            }, line);
        }
        Assert.Contains(seen, s => s.Side == HitSide.Behind);
    }

    /// <summary>What a headless run of this host would print for <paramref name="key"/>.</summary>
    internal static JsonElement SummaryField(GameRun run, string key)
    {
        using JsonDocument doc = JsonDocument.Parse(run.Host.SummaryLine(run.Host.Clock.FrameCount));
        return doc.RootElement.GetProperty(key).Clone();
    }
}

/// <summary>The director sends its enemies into open floor in the player's view, never into walls or ceilings.</summary>
[Collection(GameRun.Collection)]
public sealed class EnemySpawnTests
{
    [Fact]
    public void Facing_the_shut_gate_no_enemy_is_sent_out_of_the_level()
    {
        using var run = new GameRun(director: true);
        // He stands at the gate, 1.7 m from the wall: no room in view for a body.
        run.StepSeconds(20f);
        Assert.Equal(0, run.Director.EnemiesSpawned);

        // Turned into the room, the enemies come, inside it.
        run.TurnAround();
        run.StepSeconds(7f);
        Assert.True(run.Director.EnemiesSpawned >= 1);
        // The director's enemies (the boss waits in the exit room, where the level data puts him).
        foreach (SceneObject e in run.Scene.FindAllWithTag("Enemy").Concat(run.Scene.FindAllWithTag("BatEnemy")).Where(e => e.GetComponent<Glyphcrawl.Game.World.EnemyBoss>() == null))
        {
            Assert.True(e.Transform.Position.Z > GameScene.GateZ, $"{e.Name} at {e.Transform.Position}");
            Assert.True(e.Transform.Position.Y > GameScene.FloorY - 0.5f, $"{e.Name} at {e.Transform.Position}");
        }
    }

    [Fact]
    public void Walking_on_with_the_eyes_on_the_floor_does_not_hold_the_enemies_off()
    {
        using var run = new GameRun(director: true);
        run.TurnAround();
        FirstPersonController fpc = run.PlayerObject.GetComponent<FirstPersonController>()!;
        // Straight down: the floor is the whole view, nearer than any spawn may come.
        run.Input.At(run.Host.Clock.FrameCount, r => r.AxisOverrides["Mouse Y"] = -89f / fpc.LookSensitivityY);
        run.Step(2);
        Assert.True(fpc.Pitch > 80f, $"pitch {fpc.Pitch}");
        run.Input.Held.KeysHeld.Add(Key.W);
        run.StepSeconds(6f + DirectorScript.LongestWait + 1f);

        Assert.True(run.Director.EnemiesSpawned >= 1);
        Vector3 eye = run.Player.Camera!.Position;
        // The boss waits in the exit room; the director's enemies are the rest.
        foreach (SceneObject e in run.Scene.FindAllWithTag("Enemy").Concat(run.Scene.FindAllWithTag("BatEnemy")).Where(e => e.Name != "Boss"))
        {
            Assert.True(e.Transform.Position.Z > GameScene.GateZ, $"{e.Name} at {e.Transform.Position}");
            Assert.True(e.Transform.Position.Y > GameScene.FloorY - 0.5f, $"{e.Name} at {e.Transform.Position}");
            Assert.InRange(Vector3.Distance(e.Transform.Position, eye), DirectorScript.NearestSpawn - 1f, 20f);
        }
    }

    [Fact]
    public void A_spawn_point_behind_a_wall_is_pulled_back_in_front_of_it_and_under_the_ceiling()
    {
        using var run = new GameRun();
        run.TurnAround();
        Engine.Rendering.Camera cam = run.Player.Camera!.SceneObject.GetComponent<Engine.Rendering.Camera>()!;
        Vector3 eye = cam.Transform.Position;
        // Up and ahead to the right: the line meets the entrance room's north wall beside its doorway, 6 m off.
        Vector3 dir = Vector3.Normalize(new Vector3(6f, 3f, 20f));
        Assert.True(run.Host.Physics!.Raycast(new Ray(eye, dir), 50f, out RaycastHit wall));
        Vector3 point = eye + dir * 20f;

        Assert.True(run.Director.InOpenView(cam, GamePrefabs.EnemyTemplate(), ref point));

        float along = Vector3.Dot(point - eye, dir);
        Assert.InRange(along, DirectorScript.NearestSpawn, wall.Distance - 0.5f);
        Assert.False(run.Host.Physics.Raycast(new Ray(point, Vector3.UnitY), 1.9f, out _), $"{point} leaves no room under the ceiling");
    }
}
