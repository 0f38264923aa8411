/*
 * Runs the level tool in-process through `Program.RunLevelTool` against a private copy of the
 * assets, then checks the JSON report, the text map, the error stream and the exit code against
 * one another. One test first edits a rule in the copied level so that it cannot be met; the other
 * uses the level as copied. Both go through `Run`, which reads the asset folder at call time, so
 * an edit has to come before it. The xUnit collection keeps these tests from running in parallel
 * with others of that collection.
 */
using System.Text.Json;
using Glyphcrawl.Game.Tests.LevelGen;

namespace Glyphcrawl.Game.Tests.BadInput;

/// <summary>The level tool says for each tag rule where it stands, and plainly whether all were met.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class LevelToolRuleTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Parsing the whole of the output as one document makes any stray text on it fail the test.
    /// The caller owns the returned document and disposes it.
    /// </summary>
    private (int Code, JsonDocument Json, string Errors) Run()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.RunLevelTool(5, null, false, _assets.Root, output, errors);
        return (code, JsonDocument.Parse(output.ToString()), errors.ToString());
    }

    [Fact]
    public void A_minimum_never_reached_is_not_met_and_a_maximum_below_it_is_warned_about()
    {
        _assets.Edit("levels/level.json", doc =>
        {
            // `Single` throws if the level has no "treasure" rule or has two, so the test cannot
            // go on with an unedited file.
            var treasure = doc["specialRules"]!.AsArray().Single(r => (string)r!["tag"]! == "treasure")!;
            treasure["min"] = 1000;
            treasure["max"] = 1;
        });

        (int code, JsonDocument json, string errors) = Run();
        using (json)
        {
            JsonElement root = json.RootElement;
            // Generation ran to its end: "completed" keeps that meaning; the rules have their own verdict.
            Assert.True(root.GetProperty("completed").GetBoolean());
            Assert.False(root.GetProperty("rulesMet").GetBoolean());
            JsonElement rule = root.GetProperty("rules").EnumerateArray().Single(r => r.GetProperty("tag").GetString() == "treasure");
            Assert.Equal("notSatisfied", rule.GetProperty("status").GetString());
            Assert.False(rule.GetProperty("met").GetBoolean());
            Assert.True(rule.GetProperty("placed").GetInt32() < 1000);
            string warning = Assert.Single(root.GetProperty("warnings").EnumerateArray()).GetString()!;
            Assert.StartsWith("rule \"treasure\": its max 1 is below its min 1000", warning, StringComparison.Ordinal);
        }
        // Unmet rules are reported but are not a failure: the exit code stays 0.
        Assert.Equal(0, code);
        Assert.Contains("warning: rule \"treasure\"", errors, StringComparison.Ordinal);
        Assert.Contains("rules NOT met: \"treasure\" placed", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_games_own_level_meets_every_rule_and_each_rule_has_its_status()
    {
        (int code, JsonDocument json, string errors) = Run();
        using (json)
        {
            JsonElement root = json.RootElement;
            Assert.True(root.GetProperty("rulesMet").GetBoolean());
            Assert.Empty(root.GetProperty("warnings").EnumerateArray());
            foreach (JsonElement rule in root.GetProperty("rules").EnumerateArray())
            {
                int placed = rule.GetProperty("placed").GetInt32();
                // The status follows from the count alone. With min 2 and max 4, placing 1 gives
                // "notSatisfied", 3 gives "satisfied" and 4 gives "completed"; both of the last
                // two count as met.
                string expected = placed < rule.GetProperty("min").GetInt32() ? "notSatisfied" : placed < rule.GetProperty("max").GetInt32() ? "satisfied" : "completed";
                Assert.Equal(expected, rule.GetProperty("status").GetString());
                Assert.True(rule.GetProperty("met").GetBoolean());
            }
        }
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, errors);

        var map = new StringWriter();
        Program.RunLevelTool(5, null, true, _assets.Root, map, TextWriter.Null);
        // The 6 is the number of rules in the game's own level, so adding or removing a rule there
        // means changing it here.
        Assert.Contains("\nrules: all 6 met\n", map.ToString(), StringComparison.Ordinal);
    }
}
