/*
 * Compares the level tool's list of placements with the objects of a running game scene built from
 * the same seed. ToolPlacements parses the tool's JSON and GamePlacements reads the live scene;
 * both yield kind, name and position, so the theory can match them one by one. A second test
 * checks the drawn map for the trader near the start. The class shares the random service
 * collection because the levels are generated inside the test process.
 */
using System.Numerics;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>The level tool shows what the player meets where the running game puts it, the scene's own additions included.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class LevelToolPlacementTests
{
    /// <summary>
    /// Runs the tool in JSON form and turns each placement into a tuple. A missing member throws
    /// here, so a changed output layout fails the test at once.
    /// </summary>
    private static List<(string Kind, string Name, Vector3 At, string From)> ToolPlacements(int seed)
    {
        var json = new StringWriter();
        Assert.Equal(0, Program.RunLevelTool(seed, null, false, AssetsPath.Directory, json, TextWriter.Null));
        using JsonDocument doc = JsonDocument.Parse(json.ToString());
        var list = new List<(string, string, Vector3, string)>();
        foreach (JsonElement p in doc.RootElement.GetProperty("placements").EnumerateArray())
        {
            JsonElement v = p.GetProperty("position");
            list.Add((p.GetProperty("kind").GetString()!, p.GetProperty("name").GetString()!,
                new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle()), p.GetProperty("from").GetString()!));
        }
        return list;
    }

    /// <summary>Traders, keys and the exit of the running game scene, read straight from its objects.</summary>
    private static List<(string Kind, string Name, Vector3 At)> GamePlacements(GameRun run)
    {
        var list = new List<(string, string, Vector3)>();
        foreach (TraderScript t in run.Scene.FindComponents<TraderScript>())
        {
            list.Add(("trader", t.SceneObject.Name, t.Transform.Position));
        }
        foreach (string key in new[] { "KeyWhite", "KeyBlue", "KeyRed" })
        {
            // Only tagged objects that also have a collider count as keys; others bearing the same
            // tag are left out, or the counts would not agree.
            foreach (SceneObject o in run.Scene.FindAllWithTag(key).Where(o => o.GetComponent<Engine.Physics.Collider>() != null))
            {
                list.Add(("key", o.Name, o.Transform.Position));
            }
        }
        foreach (SceneObject o in run.Scene.FindAllWithTag("GameEnd"))
        {
            list.Add(("exit", o.Name, o.Transform.Position));
        }
        return list;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(42)]
    public void Traders_keys_and_the_exit_are_where_the_game_scene_puts_them(int seed)
    {
        List<(string Kind, string Name, Vector3 At, string From)> tool = ToolPlacements(seed);
        using var run = new GameRun(levelSeed: seed);
        List<(string Kind, string Name, Vector3 At)> game = GamePlacements(run);

        // The tool also lists other kinds, such as the start, which GamePlacements does not
        // collect, so they are filtered out before counting.
        var shown = tool.Where(p => p.Kind is "trader" or "key" or "exit").ToList();
        Assert.Equal(game.Count, shown.Count);
        foreach ((string kind, string name, Vector3 at) in game)
        {
            // Matches kind and position to within 1 cm, which leaves room for rounding in the
            // printed JSON. The name serves only the failure message. The equal counts checked
            // above catch extra entries that this one-way search would miss.
            Assert.True(shown.Any(p => p.Kind == kind && Vector3.Distance(p.At, at) < 0.01f), $"seed {seed}: the tool does not show the {kind} {name} at {at}");
        }
        Assert.Equal(3, shown.Count(p => p.Kind == "key"));
        Assert.Single(shown, p => p.Kind == "exit");

        // The trader the scene puts by the entrance, a few steps from the start.
        Vector3 start = tool.Single(p => p.Kind == "start").At;
        (string, string, Vector3 At, string From) entrance = Assert.Single(tool, p => p.Kind == "trader" && p.From == "scene");
        // The offsets given in the map test, 4.6 m and 2.7 m, make about 5.3 m on the ground,
        // inside this range.
        Assert.InRange(Vector3.Distance(start, entrance.At), 1f, 6f);
    }

    [Fact]
    public void The_map_draws_the_entrance_trader_beside_the_start()
    {
        var map = new StringWriter();
        Assert.Equal(0, Program.RunLevelTool(5, null, true, AssetsPath.Directory, map, TextWriter.Null));
        string[] rows = map.ToString().Split('\n');
        // Takes the first row with an @ as the start. Rows are counted from the top, so going
        // north lowers the index. As positions fall into whole cells, 4.6 m can span 4 or 5 rows
        // and 2.7 m 2 or 3 columns; for seed 5 it is 4 and 2.
        int startRow = Array.FindIndex(rows, r => r.Contains('@'));
        int startCol = rows[startRow].IndexOf('@');
        // North is up, one character a metre: the entrance trader stands 4.6 m north and 2.7 m east of the start.
        Assert.Equal('T', rows[startRow - 4][startCol + 2]);
        Assert.Contains("X boss", map.ToString());
    }
}
