/*
 * Checks that LevelAssets.LoadLevelTemplate refuses damaged level data with a precise message and
 * accepts the game's own data. The constructor copies the shipped JSON files into a temporary
 * folder, a test damages one of them there and loads the folder, and Dispose deletes it. xUnit
 * creates a new instance for each test and each theory case, so one case's damage never reaches
 * another. The last test reads the real assets folder instead and inspects the template built from
 * it.
 */
using Glyphcrawl.Game.Levelgen;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>Malformed level data: the error names the file, the place and what is wrong.</summary>
public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps instances apart, so cases cannot delete or overwrite each
    /// other's files.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "glyphcrawl-levels-" + Guid.NewGuid().ToString("N"));

    public LevelDataTests()
    {
        string source = Path.Combine(AssetsPath.Directory, "levels");
        // Copies with the relative path kept, because the files refer to each other by paths such
        // as sections/crypt.json and the messages repeat those paths.
        foreach (string file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_assets, "levels", Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// Each row holds the file under levels, the text to find, its replacement and the start of the
    /// expected message. Places are JSON paths, with array indexes from 0; only broken syntax gives
    /// a line and column, counted from 1. In the first row the member is indented by two spaces, so
    /// `"deadEndChance": 20,` ends at column 22 and the extra comma is at 23. Some faults show up
    /// only across entries or files: once keyBlue becomes keyWhite, two rules share a tag and the
    /// second, specialRules[1], is blamed.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "sections/corridor.json", "\"deadEndChance\": 20,", "\"deadEndChance\": 20,,", "levels/sections/corridor.json: line 15, column 23: not valid JSON" },
        { "sections/armory.json", "\"kind\": \"WeaponAxe\"", "\"kind\": \"Halberd\"", "levels/sections/armory.json: $.objects[0].kind: unknown kind \"Halberd\"" },
        { "sections/corridor.json", "\"doors\":", "\"dors\":", "levels/sections/corridor.json: $.rooms[0].dors: unknown member \"dors\"" },
        { "sections/turn_left.json", "\"createsTags\": [\n    \"corridor\"", "\"createsTags\": [\n    \"coridor\"", "levels/sections/turn_left.json: $.createsTags[0]: no section template bears the tag \"coridor\"" },
        { "level.json", "\"tag\": \"keyBlue\"", "\"tag\": \"keyWhite\"", "levels/level.json: $.specialRules[1].tag: Duplicate tag in special rule declaration, can only define one rule per tag" },
        { "level.json", "\"sections/crypt.json\"", "\"sections/cript.json\"", "levels/sections/cript.json: $: file not found" },
        { "sections/corridor.json", "\"deadEndChance\": 20", "\"deadEndChance\": 120", "levels/sections/corridor.json: $.deadEndChance: 120 is out of range (0 to 100)" },
        { "sections/corridor.json", "\"side\": \"n\"", "\"side\": \"north\"", "levels/sections/corridor.json: $.rooms[0].doors[1].side: unknown side \"north\"" },
        { "deadends/wall.json", "\"size\": [\n        3.6,", "\"size\": [\n        \"wide\",", "levels/deadends/wall.json: $.boxes[0].size[0]: expected a number, found the string \"wide\"" },
        { "level.json", "\"maxLevelSize\": 40", "\"maxLevelSize\": \"forty\"", "levels/level.json: $.maxLevelSize: expected a whole number" },
        { "level.json", "\"surface\": \"door\"", "\"surface\": \"gate\"", "levels/level.json: $.palette.door.surface: unknown surface \"gate\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_file_is_reported_with_its_place(string file, string find, string replace, string expected)
    {
        string path = Path.Combine(_assets, "levels", file);
        string text = File.ReadAllText(path);
        // Without this check, a reformatted asset would make the replacement do nothing, and the
        // test would fail later with a misleading reason. The find texts with \n also need the
        // files to use plain line feeds.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        var e = Assert.Throws<LevelDataException>(() => LevelAssets.LoadLevelTemplate(_assets, LevelPrefabs.Placeholders()));
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_level_without_dead_ends_or_with_a_volumeless_section_is_refused()
    {
        string level = Path.Combine(_assets, "levels", "level.json");
        string text = File.ReadAllText(level);
        // Cuts out the entries of the array: the text up to its name, the opening again, then
        // everything from the first closing bracket on. The result is `"deadEnds": []`, still
        // valid JSON, so the refusal comes from the rule and not from the parser.
        int start = text.IndexOf("\"deadEnds\": [", StringComparison.Ordinal);
        int end = text.IndexOf(']', start);
        File.WriteAllText(level, text[..start] + "\"deadEnds\": [" + text[end..]);
        var e = Assert.Throws<LevelDataException>(() => LevelAssets.LoadLevelTemplate(_assets, LevelPrefabs.Placeholders()));
        Assert.Equal("levels/level.json: $.deadEnds: needs at least one dead-end file", e.Message);

        // The intact level.json goes back first; otherwise the empty dead-end list would still be
        // there to cause an error of its own.
        File.WriteAllText(level, text);
        string corridor = Path.Combine(_assets, "levels", "sections", "corridor.json");
        File.WriteAllText(corridor, File.ReadAllText(corridor).Replace("\"rooms\": [", "\"bounds\": [], \"rooms\": ["));
        e = Assert.Throws<LevelDataException>(() => LevelAssets.LoadLevelTemplate(_assets, LevelPrefabs.Placeholders()));
        Assert.StartsWith("levels/sections/corridor.json: $.bounds: a section needs at least one overlap volume", e.Message);
    }

    [Fact]
    public void The_games_template_carries_its_generator_sections_and_objects()
    {
        var template = LevelAssets.LoadLevelTemplate(AssetsPath.Directory, LevelPrefabs.Placeholders());
        var gen = template.GetComponent<LevelGenerator.Scripts.LevelGenerator>()!;
        Assert.Equal("Level", template.Name);
        Assert.True(gen.Sections.Count >= 12);
        Assert.True(gen.DeadEnds.Count >= 2);
        // The sections are held in the generator's lists and not as children, so the template
        // itself is still empty before generation.
        Assert.Empty(template.Children);
        // Single throws unless exactly one section bears the tag and exactly one object in it
        // matches, so these lookups also check uniqueness.
        var exit = gen.Sections.Single(s => s.Tags.Contains("exitRoom")).SceneObject.Descendants().Single(o => o.Tag == "GameEnd");
        Assert.Equal("Exit", exit.Name);
        var kill = gen.Sections.Single(s => s.Tags.Contains("start")).SceneObject.Descendants().Single(o => o.Name == "GAMEOVER");
        Assert.NotNull(kill);
        Assert.All(gen.Sections, s => Assert.NotEmpty(s.Bounds!.Colliders));
        // The first exit of the start section carries its own AdvancedExit tags, which must
        // survive loading.
        var forward = gen.Sections.Single(s => s.Tags.Contains("start")).Exits!.ExitSpots[0];
        Assert.Equal(new[] { "passage" }, forward.GetComponent<LevelGenerator.Scripts.AdvancedExit>()!.CreatesTags);
    }
}
