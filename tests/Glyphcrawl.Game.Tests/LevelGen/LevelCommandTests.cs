/*
 * Checks the `level` command at two levels. Runs through RunProcess cover exit codes,
 * repeatability and the JSON layout, while direct calls to Program.RunLevelTool with string
 * writers cover the size, the map and missing data. Code 0 means a level was printed, 1 that its
 * data could not be loaded, 2 that the arguments were refused. The class joins the random service
 * collection, so its in-process generation does not overlap with other tests that draw.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>The designers' `level` command.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class LevelCommandTests
{
    private static (int Code, string Out, string Err) RunProcess(params string[] args) => Cli.GameProcess.Run(args);

    /// <summary>
    /// Drops the line that starts with generationMs, since a measured time differs between runs and
    /// would spoil the comparison. It works on whole lines, so it relies on that member being
    /// printed on a line of its own.
    /// </summary>
    private static string WithoutTime(string json) =>
        string.Join("\n", json.Split('\n').Where(l => !l.TrimStart().StartsWith("\"generationMs\"", StringComparison.Ordinal)));

    [Fact]
    public void The_same_seed_prints_the_same_bytes_in_every_run_and_another_seed_differs()
    {
        var a = RunProcess("level", "--seed", "42", "--json");
        var b = RunProcess("level", "--seed", "42", "--json");
        var c = RunProcess("level", "--seed", "43");
        Assert.Equal(0, a.Code);
        Assert.Equal(WithoutTime(a.Out), WithoutTime(b.Out));
        Assert.NotEqual(WithoutTime(a.Out), WithoutTime(c.Out));

        using JsonDocument doc = JsonDocument.Parse(a.Out);
        JsonElement root = doc.RootElement;
        Assert.Equal(42, root.GetProperty("seed").GetInt32());
        JsonElement first = root.GetProperty("sections")[0];
        Assert.Equal("Entrance", first.GetProperty("template").GetString());
        Assert.Equal(1, first.GetProperty("order").GetInt32());
        Assert.Equal(3, first.GetProperty("position").GetArrayLength());
        Assert.True(root.GetProperty("deadEnds").GetArrayLength() > 0);
        foreach (string reason in new[] { "budget", "depth", "chance", "overlap", "noCandidate" })
        {
            Assert.True(root.GetProperty("closed").GetProperty(reason).GetInt32() >= 0);
        }
        Assert.True(root.GetProperty("generationMs").GetDouble() > 0);
    }

    [Fact]
    public void The_size_option_sets_the_budget_and_the_map_prints_a_picture()
    {
        var small = new StringWriter();
        Assert.Equal(0, Program.RunLevelTool(42, 12, false, AssetsPath.Directory, small, TextWriter.Null));
        using JsonDocument doc = JsonDocument.Parse(small.ToString());
        Assert.Equal(12, doc.RootElement.GetProperty("maxLevelSize").GetInt32());
        // The budget is met exactly: size 12 gives 12 entries here, because dead ends are listed
        // in an array of their own.
        Assert.Equal(12, doc.RootElement.GetProperty("sections").GetArrayLength());

        var map = new StringWriter();
        Assert.Equal(0, Program.RunLevelTool(42, null, true, AssetsPath.Directory, map, TextWriter.Null));
        Assert.Contains("@", map.ToString());
    }

    /// <summary>
    /// In order: no seed, a seed that is not a number, a negative size, two output forms at once,
    /// an unknown option.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("level", "--seed", "many")]
    [InlineData("level", "--seed", "1", "--size", "-4")]
    [InlineData("level", "--seed", "1", "--json", "--map")]
    [InlineData("level", "--seed", "1", "--frobnicate")]
    public void Bad_arguments_exit_with_code_2(params string[] args)
    {
        var r = RunProcess(args);
        Assert.Equal(2, r.Code);
        Assert.Contains("glyphcrawl:", r.Err);
    }

    [Fact]
    public void Broken_level_data_is_reported_and_ends_with_an_error_code()
    {
        // The new folder stays empty, so loading already stops at level.json; the $ in the message
        // is the root of that document.
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-nolevel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var err = new StringWriter();
            Assert.Equal(1, Program.RunLevelTool(1, null, false, dir, TextWriter.Null, err));
            Assert.Contains("levels/level.json: $: file not found", err.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
