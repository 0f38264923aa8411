/*
 * Checks how chests take taps, break and leave loot. Most tests use a WorldBench, where Chest
 * builds a floating chest in front of a player at the origin, an optional setup changes its script
 * before it spawns, and bench.Click taps it. Two scripts are covered side by side, ChestScript and
 * ChestLivesScript, which share the three taps but differ in how much loot they leave. The last
 * test uses a full GameRun instead, because it also needs the sounds, the ads and the run's tally.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>Breaking chests: reach, the three taps, the loot and where it lands, and the broken cases.</summary>
[Collection(GameRun.Collection)]
public sealed class ChestTests
{
    /// <summary>
    /// Shared by all tests of the class, so a template has to be cloned before it is changed.
    /// </summary>
    private static readonly PrefabLibrary Library = GamePrefabs.Create(new GameConfig());

    /// <summary>A chest floating (no gravity) at <paramref name="range"/> metres in front of the bench's player, in the crosshair.</summary>
    private static SceneObject Chest(WorldBench bench, string kind, float range, Action<Behaviour>? setup = null)
    {
        SceneObject template = Templates.Clone(Library.Get(kind)!);
        template.GetComponent<Rigidbody>()!.UseGravity = false;
        // A chest carries one script or the other; setup receives whichever it is and tests its
        // type.
        Behaviour chest = (Behaviour?)template.GetComponent<ChestScript>() ?? template.GetComponent<ChestLivesScript>()!;
        setup?.Invoke(chest);
        var at = new Vector3(0, 0, range);
        // Rounding could make the measured distance fall just under the range asked for, which
        // would matter at the three-metre limit. Z therefore grows by the smallest possible float
        // step until the distance is no less than the range.
        while (Vector3.Distance(at, Vector3.Zero) < range)
        {
            at.Z = MathF.BitIncrement(at.Z);
        }
        return bench.Scene.Spawn(template, at, Quaternion.Identity);
    }

    private static int LivesOf(SceneObject chest) => chest.GetComponent<ChestScript>()?.ChestLives ?? chest.GetComponent<ChestLivesScript>()!.ChestLives;

    /// <summary>
    /// Finds loot by the name a spawned copy gets, such as Coin(Clone), and counts only live
    /// objects at the top of the scene.
    /// </summary>
    private static List<SceneObject> Loot(WorldBench bench, string name) =>
        bench.Scene.AllObjects().Where(o => o.Name == name + "(Clone)" && o.Parent == null && !o.IsDestroyed).ToList();

    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(2.99f, true)]
    public void A_tap_counts_only_from_closer_than_three_metres(float range, bool counts)
    {
        using var bench = new WorldBench();
        SceneObject chest = Chest(bench, "Chest", range);
        bench.Step();
        bench.Click();
        // A chest starts with three lives, so a counted tap leaves 2.
        Assert.Equal(counts ? 2 : 3, LivesOf(chest));
        Assert.Equal(counts, chest.GetComponent<Rigidbody>()!.Velocity.Y > 1f);
    }

    [Fact]
    public void A_tap_in_the_chests_first_frame_from_afar_does_nothing()
    {
        using var bench = new WorldBench();
        SceneObject chest = Chest(bench, "Chest", 10f);
        // No step comes before this click, unlike in the other tests, so the range must already
        // hold in the chest's first frame.
        bench.Click();
        Assert.Equal(3, LivesOf(chest));
    }

    [Theory]
    [InlineData("Chest", 1)]
    [InlineData("ChestLives", 3)]
    public void The_third_tap_breaks_the_chest_and_leaves_its_loot_on_one_spot(string kind, int count)
    {
        using var bench = new WorldBench();
        SceneObject chest = Chest(bench, kind, 2f, c =>
        {
            if (c is ChestScript s)
            {
                // With one prefab in the list the loot is certain, so it can be counted by name.
                s.prefabs = new() { Library.Get("Coin") };
            }
            if (c is ChestLivesScript l)
            {
                l.prefabs = new() { Library.Get("Coin") };
            }
        });
        bench.Step();
        bench.Click();
        bench.Click();
        Assert.False(chest.IsDestroyed);
        Assert.Empty(Loot(bench, "Coin"));
        Vector3 jumped = chest.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(jumped.Y > 1f, "each counted tap makes the chest jump");
        // Fetched before the last tap, since that tap destroys the chest; its position is still
        // read afterwards as the place where the loot must lie.
        SceneObject point = chest.FindChild("LootPoint")!;

        bench.Click();

        Assert.True(chest.IsDestroyed);
        List<SceneObject> loot = Loot(bench, "Coin");
        Assert.Equal(count, loot.Count);
        Vector3 spot = point.Transform.Position;
        Assert.All(loot, o =>
        {
            Assert.True(Vector3.Distance(spot, o.Transform.Position) < 0.05f, $"{o.Transform.Position} against {spot}");
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        });
    }

    public static TheoryData<string, int, int> BrokenLoot => new()
    {
        // loot list, spawn point kept, expected loot
        { "empty", 1, 0 },
        { "nulls", 1, 0 },
        { "coin-and-null", 1, 1 },
        { "coin", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenLoot))]
    public void Broken_loot_data_leaves_nothing_rather_than_failing(string list, int keepPoint, int expected)
    {
        foreach (string kind in new[] { "Chest", "ChestLives" })
        {
            using var bench = new WorldBench();
            List<SceneObject?> prefabs = list switch
            {
                "empty" => new(),
                "nulls" => new() { null, null },
                "coin-and-null" => new() { null, Library.Get("Coin"), null },
                _ => new() { Library.Get("Coin") },
            };
            SceneObject chest = Chest(bench, kind, 2f, c =>
            {
                if (c is ChestScript s)
                {
                    s.prefabs = prefabs;
                    // With keepPoint at 0 the script loses its spawn point, and even a good coin
                    // then leaves nothing.
                    s.Chest = keepPoint == 1 ? s.Chest : null;
                    // The body reference is cleared in every case, so each tap must also cope with
                    // having nothing to push.
                    s.Rigidbody = null;
                }
                if (c is ChestLivesScript l)
                {
                    l.prefabs = prefabs;
                    l.Chest = keepPoint == 1 ? l.Chest : null;
                    l.Rigidbody = null;
                }
            });
            bench.Step();
            for (int i = 0; i < 3; i++)
            {
                bench.Click();
            }
            Assert.True(chest.IsDestroyed, kind);
            // The expected count is per drop, and the lives chest drops three times: coin-and-null
            // gives 1 coin from a Chest and 3 from a ChestLives.
            int perBreak = kind == "ChestLives" ? 3 : 1;
            Assert.Equal(expected * perBreak, Loot(bench, "Coin").Count);
            // The log is searched too, so an exception that was only written there still fails the
            // test.
            Assert.DoesNotContain(bench.Host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Crosshair", true)]
    [InlineData("Player", false)]
    public void Only_the_crosshair_entering_the_trigger_removes_the_chest_and_leaves_nothing(string tag, bool removed)
    {
        using var bench = new WorldBench();
        SceneObject chest = Chest(bench, "Chest", 2f);
        bench.Step();
        // The box is set off from the chest's origin and given a body; only its tag differs
        // between the two cases.
        bench.Box("Pointer", tag, chest.Transform.Position + new Vector3(0.5f, 0.4f, 0), new Vector3(0.1f), body: true);
        bench.Step(3);
        Assert.Equal(removed, chest.IsDestroyed);
        // A chest removed this way must not drop loot, so no other spawned copy may be left in the
        // scene.
        Assert.DoesNotContain(bench.Scene.AllObjects(), o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && o != chest && !o.IsDestroyed);
    }

    [Fact]
    public void Each_counted_tap_plays_the_chest_hit_and_the_lives_chest_asks_for_an_interstitial_as_it_breaks()
    {
        using var run = new GameRun();
        run.TurnAround();
        Glyphcrawl.Game.Ads.AdsScript ads = run.Player.ADS!.GetComponent<Glyphcrawl.Game.Ads.AdsScript>()!;
        SceneObject chest = run.PlaceAhead(run.Prefabs.Get("ChestLives")!, 1.6f);
        run.Step(30);
        run.AimAt(WorldPlay.Middle(chest));
        int sounds = run.Played.Count;
        run.Click();
        run.Click();
        // Clip names are cut at their first dash, so numbered variants of the hit count as one
        // sound; a name without a dash would make the cut throw.
        Assert.Equal(new[] { "chesthit" }, run.PlayedSince(sounds).Select(c => c[..c.IndexOf('-')]).Distinct());
        Assert.Equal(2, run.PlayedSince(sounds).Count);
        object? interstitial = ads.interstitial;
        // Lives and gold are counted together, because the three pieces of loot may carry either
        // tag.
        int lives = run.Scene.FindAllWithTag("Live").Count + run.Scene.FindAllWithTag("Gold").Count;

        run.Host.Input.PointerCaptured = true;
        run.Input.Held.PointerHeld[0] = true;
        // The third tap is held by hand for a single frame, so the checks below see the state
        // right after the frame in which the chest breaks.
        run.Step();

        Assert.True(chest.IsDestroyed);
        // A different object shows that a new interstitial was requested.
        Assert.NotSame(interstitial, ads.interstitial);
        Assert.Equal(lives + 3, run.Scene.FindAllWithTag("Live").Count + run.Scene.FindAllWithTag("Gold").Count);
        Assert.Equal(1, RunTally.Of(run.Scene)!.ChestsOpened);
    }
}
