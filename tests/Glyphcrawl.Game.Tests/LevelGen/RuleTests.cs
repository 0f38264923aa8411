/*
 * Checks tag rules twice over: the status arithmetic on a bare TagRule, and the effect of rules on
 * whole generated levels. The level tests build a template with the fixture helpers, run it, and
 * read the generator's rules, registered sections and report while the host is still open. Results
 * are matched by position, so gen.SpecialRules[0] is the run's counterpart of the first rule
 * declared in the template. Random draws come from one service with static state, which is why the
 * class joins that service's collection and does not run in parallel with others in it.
 */
using System.Numerics;
using LevelGenerator.Scripts;
using LevelGenerator.Scripts.Exceptions;
using LevelGenerator.Scripts.Helpers;
using LevelGenerator.Scripts.Structure;
using static Glyphcrawl.Game.Tests.LevelGen.LevelFixtures;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>Tag rules: the rule check, counting, completed tags and the forced tags of the second half.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class RuleTests
{
    /// <summary>
    /// Below min a rule is NotSatisfied, from min up to just under max it is Satisfied, and from
    /// max on it is Completed. Min has precedence: with min 2 and max 1, one placed section has
    /// reached max but is still NotSatisfied, and the second makes it Completed. Bounds of 0 or -1
    /// are complete before anything is placed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Completed")]
    [InlineData(0, 1, 3, "NotSatisfied")]
    [InlineData(1, 1, 3, "Satisfied")]
    [InlineData(3, 1, 3, "Completed")]
    [InlineData(5, 1, 3, "Completed")]
    [InlineData(1, 2, 1, "NotSatisfied")]
    [InlineData(2, 2, 1, "Completed")]
    [InlineData(0, -1, -1, "Completed")]
    public void Exactly_one_status_holds(int placed, int min, int max, string expected)
    {
        var rule = new TagRule("t", min, max);
        for (int i = 0; i < placed; i++)
        {
            rule.PlaceRuleSection();
        }
        // All three flags are compared with the one expected name, so a row fails if two flags
        // hold together or none does.
        Assert.Equal(expected == "NotSatisfied", rule.NotSatisfied);
        Assert.Equal(expected == "Satisfied", rule.Satisfied);
        Assert.Equal(expected == "Completed", rule.Completed);
    }

    [Fact]
    public void Every_copy_of_a_level_template_starts_with_fresh_counts()
    {
        var rule = new TagRule("a", 1, 10);
        // This count of 1 on the declared rule is the probe: if the run used the same object, both
        // counts would end at 1 + 3 = 4 instead of 3 and 1.
        rule.PlaceRuleSection();
        var template = LevelTemplate(5, 3, 10, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) }, rules: new[] { rule });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.NotSame(rule, gen.SpecialRules[0]);
            Assert.Equal(3, gen.SpecialRules[0].SectionsPlaced);
            Assert.Equal(1, rule.SectionsPlaced);
        }
    }

    [Fact]
    public void Two_rules_with_one_tag_stop_generation_before_anything_is_placed()
    {
        // The two "a" rules stand apart with "b" between them and have different bounds, so only a
        // comparison of tags across the whole list finds the clash.
        var template = LevelTemplate(5, 5, 10, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) },
            rules: new[] { new TagRule("a", 0, 1), new TagRule("b", 0, 1), new TagRule("a", 2, 3) });
        (var host, var gen) = Run(template);
        using (host)
        {
            // The failure does not reach the caller as an exception: Run returns normally, and the
            // error is read from the report and the log, with not even a start section placed.
            Assert.Empty(gen.registeredSections);
            Assert.Empty(gen.SceneObject.Children);
            Assert.False(gen.Report.Completed);
            Assert.Equal("Duplicate tag in special rule declaration, can only define one rule per tag", gen.Report.Error);
            Assert.Contains(host.LogLines, l => l.Contains("InvalidRuleDeclarationException"));
        }
        Assert.Equal("Duplicate tag in special rule declaration, can only define one rule per tag", new InvalidRuleDeclarationException().Message);
    }

    [Fact]
    public void Tags_that_differ_in_letter_case_are_different_tags()
    {
        // Sections here carry only the lower-case tag, so a comparison that ignored case would
        // reject the pair as duplicates and stop the run.
        var template = LevelTemplate(5, 5, 10, new[] { "a" }, new[] { Block("A", "a", new[] { "a" }) },
            rules: new[] { new TagRule("a", 0, 10), new TagRule("A", 0, 10) });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.True(gen.Report.Completed);
            Assert.Equal(5, gen.registeredSections.Count);
            Assert.Equal(5, gen.SpecialRules[0].SectionsPlaced);
            Assert.Equal(0, gen.SpecialRules[1].SectionsPlaced);
        }
    }

    /// <summary>
    /// A chain of ten with a short rule on "b": from the moment six sections are placed (six against
    /// four left) every pick takes "b" in one draw; at five placed (five against five) it still draws
    /// tag and template. Draws: initial 2, nine rolls, five picks of 2, four of 1, the closing dead end 1.
    /// </summary>
    [Fact]
    public void The_rule_step_acts_only_once_more_than_half_the_budget_is_placed()
    {
        string[] both = { "a", "b" };
        // The rule wants 100 sections in a level of ten, so it stays NotSatisfied to the end and
        // the switch to forced picks depends on the budget alone.
        var template = LevelTemplate(11, 10, 100, new[] { "s" },
            new[] { Block("S", "s", both), Block("A", "a", both), Block("B", "b", both) },
            rules: new[] { new TagRule("b", 100, 100) });
        List<string> names = new();
        // The names are copied to an outer list because the host is disposed inside the measured
        // delegate.
        long draws = DrawsDuring(() =>
        {
            (var host, var gen) = Run(template);
            using (host)
            {
                names = Names(gen);
            }
        });
        Assert.Equal(10, names.Count);
        // Index 0 is the start and indices 1 to 5 are the five free picks, so the four forced
        // sections begin at index 6.
        Assert.All(names.Skip(6), n => Assert.Equal("B(Clone)", n));
        // 2 + 9 + 5 x 2 + 4 x 1 + 1 = 26. One more or one less draw in generation changes this
        // sum, even if the level looks the same.
        Assert.Equal(26, draws);
    }

    [Fact]
    public void A_completed_rule_leaves_the_tag_choice_but_its_sections_still_count_when_picked_for_another_tag()
    {
        string[] both = { "a", "b" };
        var onlyA = Block("OnlyA", "a", both);
        var ab = Section("AB", new[] { "a", "b" }, both, 0, new[] { new Spot(new Vector3(0, 0, 4)) }, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));
        // With max 0 the rule is complete from the start, so "a" cannot be chosen and OnlyA has no
        // way in. AB is reached through "b", yet it also carries "a", so its twelve placements
        // count for the "a" rule.
        var template = LevelTemplate(0, 12, 100, new[] { "a", "b" }, new[] { onlyA, ab }, rules: new[] { new TagRule("a", 0, 0) });
        for (int seed = 1; seed <= 20; seed++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy made
            // in this round.
            int s = seed;
            (var host, var gen) = Run(template, g => g.Seed = s);
            using (host)
            {
                Assert.All(Names(gen), n => Assert.Equal("AB(Clone)", n));
                Assert.Equal(12, gen.SpecialRules[0].SectionsPlaced);
                Assert.True(gen.SpecialRules[0].Completed);
            }
        }
    }

    [Fact]
    public void A_section_with_the_tags_of_two_rules_counts_for_the_first_declared_only()
    {
        // The section lists "y" before "x" while the rules are declared "x" before "y", so the
        // counts of 4 and 0 show that the order of the rules decides.
        var xy = Section("XY", new[] { "y", "x" }, new[] { "x" }, 0, new[] { new Spot(new Vector3(0, 0, 4)) }, (new Vector3(0, 1, 2), new Vector3(3.8f, 1.8f, 3.8f)));
        var template = LevelTemplate(5, 4, 100, new[] { "x" }, new[] { xy }, rules: new[] { new TagRule("x", 0, 10), new TagRule("y", 0, 10) });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.Equal(4, gen.SpecialRules[0].SectionsPlaced);
            Assert.Equal(0, gen.SpecialRules[1].SectionsPlaced);
        }
    }

    [Fact]
    public void When_every_candidate_tag_is_completed_the_exit_gets_a_dead_end_without_a_pick()
    {
        var start = Block("S", "s", new[] { "a" });
        // Only "a" can follow, and its rule completes at two. The start plus two A sections makes
        // three, and the remaining exit is closed although the budget of ten is far from used.
        var template = LevelTemplate(5, 10, 100, new[] { "s" }, new[] { start, Block("A", "a", new[] { "a" }) }, rules: new[] { new TagRule("a", 0, 2) });
        (var host, var gen) = Run(template);
        using (host)
        {
            Assert.Equal(new[] { "S(Clone)", "A(Clone)", "A(Clone)" }, Names(gen));
            Assert.Equal(1, gen.Report.ClosedNoCandidate);
            Assert.Single(gen.Report.DeadEnds);
        }
    }

    [Fact]
    public void Repeated_candidate_tags_are_not_more_likely()
    {
        // The start offers 40 exits ten metres apart and the leaves have none, so a run makes 40
        // separate picks between "a", listed three times, and "b", listed once.
        var start = Section("S", new[] { "s" }, new[] { "a", "a", "a", "b" }, 0,
            Enumerable.Range(0, 40).Select(i => new Spot(new Vector3(i * 10, 0, 0))).ToArray(), (new Vector3(-5, 1, -5), new Vector3(1, 1, 1)));
        var leafA = Section("A", new[] { "a" }, Array.Empty<string>(), 0, Array.Empty<Spot>(), (new Vector3(0, 1, 2), new Vector3(1, 1, 1)));
        var leafB = Section("B", new[] { "b" }, Array.Empty<string>(), 0, Array.Empty<Spot>(), (new Vector3(0, 1, 2), new Vector3(1, 1, 1)));
        int a = 0, total = 0;
        for (int seed = 1; seed <= 25; seed++)
        {
            int s = seed;
            (var host, var gen) = Run(LevelTemplate(0, 100, 10, new[] { "s" }, new[] { start, leafA, leafB }), g => g.Seed = s);
            using (host)
            {
                a += Names(gen).Count(n => n == "A(Clone)");
                total += gen.registeredSections.Count - 1;
            }
        }
        Assert.Equal(1000, total);
        // 25 runs of 40 picks give 1000. Equal chances put "a" near 500, while counting the
        // repeats would put it near 750; the margin of 70 is more than four standard deviations
        // (about 16 each).
        Assert.InRange(a, 430, 570);
    }
}
