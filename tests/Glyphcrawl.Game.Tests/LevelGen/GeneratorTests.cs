/*
 * Grows mostly small, made-up levels and checks which limit or refusal ends each exit. A typical
 * test describes pieces with Section, Block and DeadEnd, bundles them with LevelTemplate, calls
 * Run, and reads the sections and report counters before the host is disposed. Two tests load the
 * real assets instead, one to check the volumes after generation, the other to compare obstacle
 * lookups. The random service is shared state, so the class sits in a named collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Glyphcrawl.Engine.Physics;
using LevelGenerator.Scripts;
using LevelGenerator.Scripts.Helpers;
using static Glyphcrawl.Game.Tests.LevelGen.LevelFixtures;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>Growth of a level: limits, dead ends, open exits, exit spots and the overlap test.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class GeneratorTests
{
    /// <summary>
    /// Exits ahead, left and right of a block 4 m square, each turned outwards: 270 degrees at x −2
    /// and 90 at x 2.
    /// </summary>
    private static readonly Spot[] ThreeWays =
    {
        new(new Vector3(0, 0, 4)),
        new(new Vector3(-2, 0, 2), 270),
        new(new Vector3(2, 0, 2), 90),
    };

    /// <summary>
    /// The volume is 3.8 m wide about (0, 1, 2), so it spans x −1.9..1.9 and z 0.1..3.9. It stops
    /// 0.1 m short of each exit, which matters because faces that merely touch count as an overlap.
    /// A chance of 0 keeps random dead ends out unless a test asks for them.
    /// </summary>
    private static Section Start(int chance = 0, string[]? creates = null) =>
        Section("Start", new[] { "s" }, creates ?? new[] { "a" }, chance, ThreeWays, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));

    [Fact]
    public void A_budget_of_zero_still_places_the_initial_section_and_closes_every_exit_without_a_roll()
    {
        var template = LevelTemplate(5, 0, 10, new[] { "s" }, new[] { Start(), Block("A", "a", new[] { "a" }) });
        // Counts the draws made while the level is built, to show that a spent budget closes an
        // exit before the dead-end chance is rolled.
        long draws = DrawsDuring(() =>
        {
            (var host, var gen) = Run(template);
            using (host)
            {
                Assert.Equal(new[] { "Start(Clone)" }, Names(gen));
                // The initial section is charged to the budget although nothing is left in it: 0 −
                // 1 = −1.
                Assert.Equal(-1, gen.LevelSize);
                Assert.Equal(3, gen.Report.DeadEnds.Count);
                Assert.Equal(3, gen.Report.ClosedByBudget);
            }
        });
        // Initial pick (tag, template), then one dead-end pick per exit and no dead-end roll.
        Assert.Equal(5, draws);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_depth_limit_of_one_or_less_gives_the_initial_section_and_dead_ends(int maxOrder)
    {
        // A budget of 50 leaves the depth limit as the reason to stop. The initial section has
        // order 1, so its exits would lead to order 2, which 1, 0 and −3 all forbid.
        var template = LevelTemplate(5, 50, maxOrder, new[] { "s" }, new[] { Start(), Block("A", "a", new[] { "a" }) });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.Single(gen.registeredSections);
            Assert.Equal(3, gen.Report.ClosedByDepth);
            Assert.Equal(3, gen.Report.DeadEnds.Count);
            Assert.Equal(1, gen.registeredSections[0].Order);
        }
    }

    [Fact]
    public void The_depth_limit_stops_a_chain_at_its_order()
    {
        var template = LevelTemplate(5, 50, 4, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) });
        (var host, var gen) = Run(template);
        using (host)
        {
            // Each A has one exit: orders 1 to 4 are placed, and the fourth's exit, which would
            // lead to order 5, gives the single depth closure.
            Assert.Equal(new[] { 1, 2, 3, 4 }, gen.registeredSections.Select(s => s.Order));
            Assert.Equal(1, gen.Report.ClosedByDepth);
        }
    }

    [Fact]
    public void A_dead_end_chance_of_100_closes_every_exit_and_0_never_does()
    {
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "s" }, new[] { Start(chance: 100), Block("A", "a", new[] { "a" }) }));
        using (host)
        {
            Assert.Single(gen.registeredSections);
            Assert.Equal(3, gen.Report.ClosedByChance);
        }
        (var host2, var gen2) = Run(LevelTemplate(5, 6, 100, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }, chance: 0) }));
        using (host2)
        {
            // The initial section counts toward the budget of 6, so five more follow, and the
            // sixth's exit is closed by budget; the depth limit of 100 is never met.
            Assert.Equal(6, gen2.registeredSections.Count);
            Assert.Equal(0, gen2.Report.ClosedByChance);
            Assert.Equal(1, gen2.Report.ClosedByBudget);
        }
    }

    [Fact]
    public void A_section_with_no_created_tags_leaves_every_exit_open_even_advanced_ones()
    {
        // The first exit asks for tag a, which template A bears, so a candidate does exist. The
        // section's empty list of created tags still wins, and neither exit gets a section or a
        // dead end.
        var start = Section("Start", new[] { "s" }, Array.Empty<string>(), 0, new[]
        {
            new Spot(new Vector3(0, 0, 4), Tags: new List<string> { "a" }),
            new Spot(new Vector3(2, 0, 2), 90),
        }, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "s" }, new[] { start, Block("A", "a", new[] { "a" }) }));
        using (host)
        {
            Assert.Single(gen.registeredSections);
            Assert.Empty(gen.Report.DeadEnds);
            Assert.Equal(2, gen.Report.OpenExits.Count);
        }
    }

    /// <summary>
    /// The parent's first exit asks for a tag no template bears, so it gets a dead end whose volume is
    /// x −1.5..1.5, z 4.5..5.5. The candidate at the second exit has a 4 m wide volume; placed at x 3.5
    /// its left face lies exactly on the dead end's right face.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(3.75f, true)]
    public void A_candidate_that_only_touches_an_earlier_dead_end_of_its_parent_is_rejected(float x, bool accepted)
    {
        var parent = Section("P", new[] { "p" }, new[] { "c" }, 0, new[]
        {
            new Spot(new Vector3(0, 0, 4), Tags: new List<string> { "none" }),
            new Spot(new Vector3(x, 0, 4)),
        }, (new Vector3(0, 1, 2), new Vector3(3, 2, 3)));
        // Placed at z 4, this volume spans z 4.5..8.5, clear of the parent's own 0.5..3.5, so only
        // the dead end can stand in its way. At x 3.75 its left face is at 1.75, which leaves 0.25
        // m to the dead end.
        var candidate = Section("C", new[] { "c" }, Array.Empty<string>(), 0, Array.Empty<Spot>(), (new Vector3(0, 1, 2.5f), new Vector3(4, 2, 4)));
        var plug = DeadEnd("Plug", new Vector3(0, 1, 0.5f), new Vector3(3, 2, 1));
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "p" }, new[] { parent, candidate }, new[] { plug }));
        using (host)
        {
            Assert.Equal(accepted ? 2 : 1, gen.registeredSections.Count);
            Assert.Equal(accepted ? 0 : 1, gen.Report.ClosedByOverlap);
            // The first exit's dead end is there in both cases; a rejected candidate adds a second
            // one at its own exit.
            Assert.Equal(accepted ? 1 : 2, gen.Report.DeadEnds.Count);
        }
    }

    [Fact]
    public void Only_the_first_volume_of_a_candidate_is_tested_but_all_of_them_become_obstacles()
    {
        // Exit 0: dead end (x −1.5..1.5, z 4.5..5.5). Exit 1: C2, whose first volume is clear and whose
        // second (x 1..2, z 4.5..5.5) overlaps that dead end. Exit 2: a narrow candidate that overlaps
        // only C2's second volume.
        var parent = Section("P", new[] { "p" }, new[] { "c" }, 0, new[]
        {
            new Spot(new Vector3(0, 0, 4), Tags: new List<string> { "none" }),
            new Spot(new Vector3(6, 0, 4), Tags: new List<string> { "c2" }),
            new Spot(new Vector3(1.8f, 0, 5), Tags: new List<string> { "n" }),
        }, (new Vector3(0, 1, 2), new Vector3(3, 2, 3)));
        var c2 = Section("C2", new[] { "c2" }, Array.Empty<string>(), 0, Array.Empty<Spot>(),
            (new Vector3(0, 1, 2.5f), new Vector3(4, 2, 4)),
            (new Vector3(-4.5f, 1, 1), new Vector3(1, 2, 1)));
        // At x 1.8 this spans x 1.6..2.0: 0.1 m clear of the dead end's face at 1.5, but within
        // C2's second volume at x 1..2. Its rejection can therefore come only from that volume.
        var narrow = Section("N", new[] { "n" }, Array.Empty<string>(), 0, Array.Empty<Spot>(), (new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f)));
        var plug = DeadEnd("Plug", new Vector3(0, 1, 0.5f), new Vector3(3, 2, 1));
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "p" }, new[] { parent, c2, narrow }, new[] { plug }));
        using (host)
        {
            // C2 is present, so its second volume was not tested; N is absent, so that same volume
            // did count as an obstacle.
            Assert.Equal(new[] { "P(Clone)", "C2(Clone)" }, Names(gen));
            Assert.Equal(1, gen.Report.ClosedByOverlap);
        }
    }

    [Fact]
    public void A_child_of_an_exit_spot_is_an_exit_spot_and_an_inactive_spot_is_skipped_with_its_children()
    {
        // Inner ends up at x 6, z 4 in the parent, so two 4 m wide candidates fit side by side, at
        // x −2..2 and 4..8. UnderOff is not switched off itself; it is left out only because its
        // parent is.
        var parent = Section("P", new[] { "p" }, new[] { "c" }, 0, new[]
        {
            new Spot(new Vector3(0, 0, 4), Name: "Outer", Children: new[] { new Spot(new Vector3(6, 0, 0), Name: "Inner") }),
            new Spot(new Vector3(-12, 0, 4), Active: false, Name: "Off", Children: new[] { new Spot(new Vector3(0, 0, 8), Name: "UnderOff") }),
        }, (new Vector3(0, 1, 2), new Vector3(3, 2, 3)));
        Assert.Equal(new[] { "Outer", "Inner" }, parent.Exits!.ExitSpots.Select(s => s.Name));

        var c = Section("C", new[] { "c" }, Array.Empty<string>(), 0, Array.Empty<Spot>(), (new Vector3(0, 1, 2.5f), new Vector3(4, 2, 4)));
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "p" }, new[] { parent, c }));
        using (host)
        {
            Assert.Equal(3, gen.registeredSections.Count);
            // Both have order 2: Inner belongs to P just as Outer does, so nesting spots adds no
            // depth.
            Assert.All(gen.registeredSections.Skip(1), s => Assert.Equal(2, s.Order));
        }
    }

    [Fact]
    public void After_generation_every_volume_is_switched_off_and_the_geometry_is_not()
    {
        var template = Glyphcrawl.Game.Levelgen.LevelAssets.LoadLevelTemplate(AssetsPath.Directory, Glyphcrawl.Game.Levelgen.LevelPrefabs.Placeholders());
        (var host, var gen) = Run(template, g => g.Seed = 99);
        using (host)
        {
            var volumes = gen.registeredSections.SelectMany(s => s.Bounds!.Colliders)
                .Concat(gen.Report.DeadEnds.SelectMany(d => d.Object.GetComponent<DeadEnd>()!.Bounds!.Colliders)).ToList();
            // Guards the next check, which would pass on an empty list.
            Assert.True(volumes.Count > 40);
            Assert.All(volumes, c => Assert.False(c.Enabled));
            var geometry = gen.SceneObject.GetComponentsInChildren<MeshCollider>();
            Assert.NotEmpty(geometry);
            Assert.All(geometry, c => Assert.True(c.Enabled));
        }
    }

    [Fact]
    public void Pieces_are_gathered_under_the_container()
    {
        var template = LevelTemplate(5, 4, 10, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.All(gen.registeredSections, s => Assert.Same(gen.SceneObject, s.SceneObject.Parent));
            Assert.All(gen.Report.DeadEnds, d => Assert.Same(gen.SceneObject, d.Object.Parent));
            // Each block's exit lies 4 m ahead, so a budget of 4 gives a straight row; rounding to
            // three places absorbs float error from chained placements.
            Assert.Equal(new[] { 0f, 4f, 8f, 12f }, gen.registeredSections.Select(s => MathF.Round(s.Transform.Position.Z, 3)));
            Assert.All(gen.registeredSections, s => Assert.Same(gen, s.LevelGenerator));
        }
    }

    [Fact]
    public void A_very_deep_level_grows_without_running_out_of_stack()
    {
        var template = LevelTemplate(5, 20_000, int.MaxValue, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) });
        int placed = 0;
        // On a 256 KB stack, 20,000 nested calls would have about 13 bytes each, so growth that
        // recursed per section could not finish. An overflow would end the whole test process
        // rather than fail the assertion.
        var thread = new Thread(() =>
        {
            (var host, var gen) = Run(template);
            using (host)
            {
                placed = gen.registeredSections.Count;
            }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.Equal(20_000, placed);
    }

    [Fact]
    public void No_candidate_closes_the_exit_with_a_dead_end_and_an_empty_dead_end_list_leaves_it_open()
    {
        var start = Section("Start", new[] { "s" }, new[] { "missing" }, 0, ThreeWays, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));
        (var host, var gen) = Run(LevelTemplate(5, 50, 10, new[] { "s" }, new[] { start }));
        using (host)
        {
            Assert.Equal(3, gen.Report.ClosedNoCandidate);
            Assert.Equal(3, gen.Report.DeadEnds.Count);
        }
        (var host2, var gen2) = Run(LevelTemplate(5, 0, 10, new[] { "s" }, new[] { start }, Array.Empty<DeadEnd>()));
        using (host2)
        {
            // The budget of 0 closes the exits, but there is no dead end to place, so they are
            // reported open and the run still completes.
            Assert.Equal(3, gen2.Report.OpenExits.Count);
            Assert.True(gen2.Report.Completed);
        }
        (var host3, var gen3) = Run(LevelTemplate(5, 10, 10, new[] { "nothing" }, new[] { start }));
        using (host3)
        {
            // An initial tag that no template bears does not throw: nothing is placed, the run
            // completes and a log line says why.
            Assert.Empty(gen3.registeredSections);
            Assert.True(gen3.Report.Completed);
            Assert.Contains(host3.LogLines, l => l.Contains("no section template for the initial tags"));
        }
    }

    [Fact]
    public void A_candidate_without_a_volume_is_not_placed()
    {
        // No volume is passed, so there is nothing to test for overlap; the generator refuses the
        // piece and gives the exit a dead end.
        var hollow = Section("Hollow", new[] { "a" }, Array.Empty<string>(), 0, Array.Empty<Spot>());
        var start = Section("Start", new[] { "s" }, new[] { "a" }, 0, new[] { new Spot(new Vector3(0, 0, 4)) }, (new Vector3(0, 1, 2), new Vector3(3, 2, 3)));
        (var host, var gen) = Run(LevelTemplate(5, 10, 10, new[] { "s" }, new[] { start, hollow }));
        using (host)
        {
            Assert.Single(gen.registeredSections);
            Assert.Equal(1, gen.Report.ClosedNoVolume);
            Assert.Single(gen.Report.DeadEnds);
        }
    }

    [Fact]
    public void The_authoring_aids_spawn_the_stock_templates_at_the_origin()
    {
        var template = LevelTemplate(5, 0, 10, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) });
        (var host, var gen) = Run(template);
        using (host)
        {
            gen.AddSectionTemplate();
            gen.AddDeadEndTemplate();
            var section = host.Scene.Find("SectionTemplate(Clone)");
            var deadEnd = host.Scene.Find("DeadEndTemplate(Clone)");
            Assert.NotNull(section);
            Assert.NotNull(deadEnd);
            Assert.Equal(Vector3.Zero, section!.Transform.Position);
            Assert.NotNull(section.GetComponent<Section>()!.Exits);
            Assert.NotEmpty(section.GetComponent<Section>()!.Bounds!.Colliders);
            Assert.NotEmpty(deadEnd!.GetComponent<DeadEnd>()!.Bounds!.Colliders);
        }
    }

    [Fact]
    public void The_grid_index_gives_exactly_the_levels_of_the_plain_scan()
    {
        int overlaps = 0;
        var differing = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Seeds side by side, each worker with its own template copy and its own random service.
        Parallel.For(
            1,
            151,
            () => (Template: Glyphcrawl.Game.Levelgen.LevelAssets.LoadLevelTemplate(AssetsPath.Directory, Glyphcrawl.Game.Levelgen.LevelPrefabs.Placeholders()), Isolation: RandomService.Isolate()),
            (seed, loop, worker) =>
            {
                // The plain scan is the reference, and only its rejections are summed, so each
                // seed counts once rather than once per variant.
                string plain = Build(worker.Template, seed, g => g.UseObstacleIndex = false, out int o);
                Interlocked.Add(ref overlaps, o);
                // The index must agree with its default cell size and also with cells of 0.5 and
                // 1000. The || stops at the first difference, so a bad seed is recorded once.
                if (plain != Build(worker.Template, seed, g => g.UseObstacleIndex = true, out int _)
                    || plain != Build(worker.Template, seed, g => g.ObstacleCellSize = 0.5f, out int _)
                    || plain != Build(worker.Template, seed, g => g.ObstacleCellSize = 1000f, out int _))
                {
                    differing.Add(seed);
                }
                return worker;
            },
            worker => worker.Isolation.Dispose());
        Assert.Empty(differing);
        // The seeds exercise the test: many candidates were turned away.
        Assert.True(overlaps > 150, $"only {overlaps} rejections");
    }

    /// <summary>
    /// Runs setup last, so a caller can override the seed and limits set here. The fingerprint is
    /// taken before the host is disposed and comes back as a string that can be compared
    /// afterwards.
    /// </summary>
    private static string Build(Glyphcrawl.Engine.Core.SceneObject template, int seed, Action<LevelGenerator.Scripts.LevelGenerator> setup, out int overlaps)
    {
        (var host, var gen) = Run(template, g =>
        {
            g.Seed = seed;
            g.MaxLevelSize = 80;
            g.MaxAllowedOrder = 30;
            setup(g);
        });
        using (host)
        {
            overlaps = gen.Report.ClosedByOverlap;
            return Fingerprint(gen.Report);
        }
    }
}
