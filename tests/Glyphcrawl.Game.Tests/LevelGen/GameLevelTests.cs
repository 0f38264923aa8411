/*
 * Checks the level template in the game's assets by building real levels through LevelTool.Build
 * and inspecting the resulting report and scene. CheckLevel judges one seed: a Walkability flood
 * from the player's start decides whether the keys and the exit can be reached, and the sweep runs
 * it over many seeds in parallel. The other tests prove that the reachability check can fail, and
 * pin down how seeds, the seed override and the text map behave.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Levelgen;
using static Glyphcrawl.Game.Tests.LevelGen.LevelFixtures;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>The game's own level template, loaded from the assets.</summary>
public sealed class GameLevelTests
{
    private static readonly string[] Needed = { "KeyWhite", "KeyBlue", "KeyRed", "GameEnd" };

    private static SceneObject Template() => LevelAssets.LoadLevelTemplate(AssetsPath.Directory, LevelPrefabs.Placeholders());

    [Fact]
    public void Every_level_holds_the_three_keys_and_the_exit_within_reach_on_foot_from_the_start()
    {
        // Seeds run from 1 to 1000, as the upper bound of Parallel.For is exclusive; 0 would
        // continue the random service instead of naming a level.
        const int Seeds = 1000;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var templatesSeen = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>();
        long sectionsTotal = 0;
        // Each worker builds from its own copy of the template and draws from a random service of its
        // own, so the seeds run side by side and each builds exactly the level it builds alone.
        Parallel.For(
            1,
            Seeds + 1,
            () => (Template: Template(), Isolation: LevelGenerator.Scripts.Helpers.RandomService.Isolate()),
            (seed, _, worker) =>
            {
                int sections = CheckLevel(worker.Template, seed, failures, templatesSeen);
                Interlocked.Add(ref sectionsTotal, sections);
                return worker;
            },
            worker => worker.Isolation.Dispose());
        // The bag has no fixed order, so messages are sorted as text before the first 20 are
        // shown.
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order().Take(20)));
        // Levels vary and use the whole set of pieces.
        Assert.True(sectionsTotal / (double)Seeds > 30, $"{sectionsTotal / (double)Seeds} sections a level");
        // The keys are distinct template names, so equal counts mean that no section template went
        // unused across the thousand levels.
        Assert.Equal(Template().GetComponent<LevelGenerator.Scripts.LevelGenerator>()!.Sections.Count, templatesSeen.Count);
    }

    /// <summary>
    /// Records problems in the shared bag instead of asserting, so one run can report many bad
    /// seeds. The section count is returned on failure too, which keeps the average over all seeds
    /// right.
    /// </summary>
    private static int CheckLevel(SceneObject template, int seed, System.Collections.Concurrent.ConcurrentBag<string> failures, System.Collections.Concurrent.ConcurrentDictionary<string, bool> templatesSeen)
    {
        using BuiltLevel built = LevelTool.Build(template, seed);
        foreach (var s in built.Report.Sections)
        {
            templatesSeen.TryAdd(s.Template, true);
        }
        var placed = built.Report.Sections.Select(s => s.Object).ToList();
        var objects = placed.SelectMany(p => p.Descendants()).Where(o => !o.IsDestroyed).ToList();
        // The start is looked for only in the first registered section; a missing one throws
        // instead of being recorded.
        SceneObject start = placed[0].FindChild("PlayerStart") ?? throw new InvalidOperationException("no start");
        var walk = new Walkability(built.Level);
        // CanReach answers from this flood, so it must come first; when it fails, the remaining
        // checks are skipped for the seed.
        if (!walk.FloodFrom(start.Transform.Position))
        {
            failures.Add($"seed {seed}: cannot stand at the start");
            return built.Report.Sections.Count;
        }
        foreach (string needed in Needed)
        {
            // Name or tag may match, and the count must be exactly 1: a missing key and a
            // duplicate both fail, and only a single match is tested for reach.
            var found = objects.Where(o => o.Name == needed || o.Tag == needed).ToList();
            if (found.Count != 1)
            {
                failures.Add($"seed {seed}: {found.Count} × {needed}");
            }
            else if (!walk.CanReach(found[0].Transform.Position))
            {
                failures.Add($"seed {seed}: {needed} out of reach");
            }
        }
        if (built.Report.OpenExits.Count > 0)
        {
            failures.Add($"seed {seed}: {built.Report.OpenExits.Count} exits left open");
        }
        return built.Report.Sections.Count;
    }

    [Fact]
    public void A_wall_between_the_start_and_a_key_is_seen_by_the_reachability_check()
    {
        // The check itself must be able to fail: plug the start's forward door and the keys fall out of reach.
        SceneObject template = Template();
        using BuiltLevel built = LevelTool.Build(template, 7);
        SceneObject entrance = built.Report.Sections[0].Object;
        SceneObject plug = new("TestPlug");
        entrance.AddChild(plug);
        plug.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.5f, 8.45f);
        plug.Transform.LocalScale = new System.Numerics.Vector3(4f, 3f, 0.3f);
        plug.AddComponent(new Glyphcrawl.Engine.Physics.MeshCollider());
        var walk = new Walkability(built.Level);
        // Must succeed, or the False below would only show that nothing was flooded.
        Assert.True(walk.FloodFrom(entrance.FindChild("PlayerStart")!.Transform.Position));
        var key = built.Level.Descendants().First(o => o.Name == "KeyWhite" && !o.IsDestroyed);
        Assert.False(walk.CanReach(key.Transform.Position));
    }

    [Fact]
    public void A_seed_rebuilds_the_same_level_and_seed_zero_continues_the_service()
    {
        SceneObject template = Template();
        string Build(int seed)
        {
            using BuiltLevel b = LevelTool.Build(template, seed);
            return Fingerprint(b.Report);
        }
        // Both builds share one template, so equality also shows that building leaves nothing
        // behind in it that changes the next level.
        Assert.Equal(Build(1234), Build(1234));
        Assert.NotEqual(Build(1234), Build(1235));

        using (LevelGenerator.Scripts.Helpers.RandomService.Isolate())
        {
            LevelGenerator.Scripts.Helpers.RandomService.SetSeed(777);
            using BuiltLevel first = LevelTool.Build(template, 0);
            using BuiltLevel second = LevelTool.Build(template, 0);
            // With seed 0 the generator reports the service's seed, 777, but does not restart its
            // sequence: the second level starts where the first stopped drawing, so it differs.
            // Setting 777 again rewinds the sequence and gives the first level once more.
            Assert.Equal(777, first.Generator.Seed);
            Assert.Equal(777, second.Generator.Seed);
            Assert.NotEqual(Fingerprint(first.Report), Fingerprint(second.Report));
            LevelGenerator.Scripts.Helpers.RandomService.SetSeed(777);
            using BuiltLevel again = LevelTool.Build(template, 0);
            Assert.Equal(Fingerprint(first.Report), Fingerprint(again.Report));
        }
    }

    [Fact]
    public void The_seed_override_sets_the_templates_seed_only_when_given()
    {
        SceneObject template = Template();
        var gen = template.GetComponent<LevelGenerator.Scripts.LevelGenerator>()!;
        // The stored 0 must survive a null override, because 0 means continuing the service rather
        // than a fixed seed.
        LevelAssets.ApplySeedOverride(template, null);
        Assert.Equal(0, gen.Seed);
        LevelAssets.ApplySeedOverride(template, 31);
        Assert.Equal(31, gen.Seed);
        Assert.Equal("Level", template.Name);
    }

    [Fact]
    public void The_map_shows_the_keys_the_exit_and_the_start()
    {
        using BuiltLevel built = LevelTool.Build(Template(), 42);
        string map = LevelTool.ToMap(built);
        foreach (char c in "@WBRE#.")
        {
            Assert.Contains(c, map);
        }
        Assert.Contains("seed 42:", map);
    }
}
