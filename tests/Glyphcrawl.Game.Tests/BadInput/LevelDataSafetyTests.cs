/*
 * Feeds the level loader damaged, oversized or misdirected files and expects a prompt
 * LevelDataException that names the file and the place in it. Each test alters a temporary copy of
 * the assets, by text replacement, raw bytes, links or JSON edits, and then calls Refused, which
 * loads the template under a time limit and returns the error. NameSection points an entry of
 * level.json at another file, so that the loader has to open it. The message texts are part of the
 * contract: changing the loader's wording breaks these tests.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Tests.LevelGen;

namespace Glyphcrawl.Game.Tests.BadInput;

/// <summary>Level data that tries to crash, hang or swamp the loader, or to read files outside its folder.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class LevelDataSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so edits made in one case do
    /// not reach the next.
    /// </summary>
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>The loader's complaint, which must come within a few seconds.</summary>
    private LevelDataException Refused()
    {
        // The load runs on another thread so that a hang ends in a failed assertion after ten
        // seconds. Exceptions are returned as values, because Wait would otherwise rethrow them
        // wrapped in an AggregateException.
        Task<Exception?> load = Task.Run(() =>
        {
            try
            {
                LevelAssets.LoadLevelTemplate(_assets.Root, LevelPrefabs.Placeholders());
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "loading the level data did not end");
        // A load that succeeds returns null and fails here too, and so does any other exception
        // type, subclasses included.
        return Assert.IsType<LevelDataException>(load.Result);
    }

    /// <summary>The level tool's exit code and what it wrote on standard error (it must not throw).</summary>
    private (int Code, string Errors) Tool()
    {
        var errors = new StringWriter();
        // Standard output is discarded; what the tests compare is the exit code and the error
        // text.
        int code = Program.RunLevelTool(5, null, false, _assets.Root, TextWriter.Null, errors);
        return (code, errors.ToString());
    }

    // ---- text that is not text ----

    public static TheoryData<string, string, string, string> BadText => new()
    {
        // In a string: the kind of an object.
        { "sections/armory.json", "\"kind\": \"WeaponAxe\"", "\"kind\": \"Weapon\\ud800Axe\"", "levels/sections/armory.json: $.objects[0].kind: the string \"Weapon\\ud800Axe\" is not text" },
        // In a number's place, where the message would quote it.
        { "level.json", "\"maxLevelSize\": 40", "\"maxLevelSize\": \"\\udfff\"", "levels/level.json: $.maxLevelSize: the string \"\\udfff\" is not text" },
        // In a member name.
        { "deadends/wall.json", "\"name\":", "\"\\ud800\": 1, \"name\":", "levels/deadends/wall.json: $: the member name \"\\ud800\" is not text" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_lone_surrogate_anywhere_is_a_bad_value_at_its_place(string file, string find, string replace, string expected)
    {
        string text = _assets.Read("levels/" + file);
        // Replace does nothing when the text is not found, so this makes sure the file is really
        // damaged before the loader is blamed.
        Assert.Contains(find, text, StringComparison.Ordinal);
        _assets.Write("levels/" + file, text.Replace(find, replace));

        Assert.StartsWith(expected, Refused().Message, StringComparison.Ordinal);
        (int code, string errors) = Tool();
        Assert.Equal(1, code);
        // The command-line tool must report the same message as the loader, with the program's
        // name in front and exit code 1.
        Assert.StartsWith("glyphcrawl: " + expected, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void An_invalid_byte_is_reported_as_the_byte_in_the_file()
    {
        byte[] bytes = File.ReadAllBytes(_assets.PathOf("levels/sections/corridor.json"));
        // ASCII decoding turns each byte into one character, so the index found in the string is
        // also the offset in the byte array.
        int at = Encoding.ASCII.GetString(bytes).IndexOf("Corridor", StringComparison.Ordinal);
        bytes[at + 2] = 0xFF;
        _assets.Write("levels/sections/corridor.json", bytes);

        string message = Refused().Message;
        // The C of the name stands in column 12, so the byte two places on is column 14.
        Assert.StartsWith("levels/sections/corridor.json: line 2, column 14: not UTF-8 text (the byte 0xFF)", message, StringComparison.Ordinal);
        // U+FFFD is what a decoder puts in place of bad bytes; finding it would mean the message
        // quotes decoded text and not the byte in the file.
        Assert.DoesNotContain("\ufffd", message, StringComparison.Ordinal);
    }

    // ---- files that are not files ----

    private void NameSection(string name) => _assets.Edit("levels/level.json", doc => doc["sections"]!.AsArray()[8] = name);

    [Fact]
    public void A_fifo_or_a_device_named_as_a_section_is_refused_at_once()
    {
        string fifo = _assets.PathOf("levels/sections/pipe.json");
        // Opening a FIFO for reading normally blocks until someone writes to it, so a loader that
        // opened this one without checking would run into the time limit in Refused.
        using (Process p = Process.Start("mkfifo", new[] { fifo })!)
        {
            p.WaitForExit();
        }
        NameSection("sections/pipe.json");
        Assert.Contains("levels/sections/pipe.json: $: is not a regular file", Refused().Message, StringComparison.Ordinal);
        Assert.Contains("FIFO", Refused().Message, StringComparison.Ordinal);

        // Reading /dev/zero never reaches an end, so a loader that tried to read it whole would
        // not finish.
        File.CreateSymbolicLink(_assets.PathOf("levels/sections/zero.json"), "/dev/zero");
        NameSection("sections/zero.json");
        // A link to a device leads out of the folder as well; either way nothing of it is read.
        Assert.StartsWith("levels/sections/zero.json: $: ", Refused().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_with_the_cap()
    {
        string corridor = _assets.Read("levels/sections/corridor.json");
        // Trailing spaces keep the JSON valid, so size is the one thing wrong with the file. It
        // exceeds the cap by the length of the original text.
        _assets.Write("levels/sections/corridor.json", corridor + new string(' ', (int)LevelLimits.MaxFileBytes));
        Assert.Contains("levels/sections/corridor.json: $: is too large:", Refused().Message, StringComparison.Ordinal);
        Assert.Contains("files over 1 MiB are not read", Refused().Message, StringComparison.Ordinal);
    }

    // ---- names that lead out of the level data folder ----

    public static TheoryData<string, string> OutsideNames => new()
    {
        { "/etc/hostname", "is an absolute path" },
        { "../../etc/hostname", "holds \"..\"" },
        { "sections/../../level.json", "holds \"..\"" },
        { "sections//corridor.json", "has an empty folder name" },
        { "sections\\corridor.json", "uses '\\'" },
        { "sections/./corridor.json", "holds \".\"" },
    };

    [Theory]
    [MemberData(nameof(OutsideNames))]
    public void A_piece_name_that_leaves_the_folder_is_an_error_naming_the_entry(string name, string problem)
    {
        NameSection(name);
        string message = Refused().Message;
        // The message quotes the name as a JSON string would, with each backslash doubled, so the
        // expected text is escaped in the same way.
        Assert.StartsWith($"levels/level.json: $.sections[8]: \"{name.Replace("\\", "\\\\", StringComparison.Ordinal)}\" {problem}", message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_out_of_the_folder_is_refused_too()
    {
        // The copy lies in the assets root, one level above the levels folder, and its content is
        // a valid section, so its location alone is the reason to refuse it.
        string outside = Path.Combine(_assets.Root, "outside.json");
        File.Copy(_assets.PathOf("levels/sections/corridor.json"), outside);
        File.CreateSymbolicLink(_assets.PathOf("levels/sections/elsewhere.json"), outside);
        NameSection("sections/elsewhere.json");
        Assert.StartsWith($"levels/sections/elsewhere.json: $: leads outside the level data folder (to {outside})", Refused().Message, StringComparison.Ordinal);
    }

    // ---- sizes ----

    private static void Copies(JsonObject doc, string member, int times)
    {
        JsonArray items = doc[member]!.AsArray();
        JsonNode first = items[0]!;
        // Counting from 1 makes the first entry one of the copies, so times - 1 are added: 20,000
        // turns the armory's 7 objects into 20,006. Each copy is a deep clone because a JsonNode
        // can have just one parent.
        for (int i = 1; i < times; i++)
        {
            items.Add(first.DeepClone());
        }
    }

    /// <summary>
    /// The same member runs into different limits as it grows. With 2,000 stairs the entry count is
    /// refused, with 100 the build is cut off partway, and with 40 the finished piece is found to
    /// hold 415 colliders against 400 allowed.
    /// </summary>
    public static TheoryData<string, string, int, string> Floods => new()
    {
        { "sections/passage_corridor.json", "rooms", 100, "exit spots in one section" },
        { "sections/passage_corridor.json", "rooms", 1000, "$.rooms: 1,000 entries; at most 256" },
        { "sections/stairs_up.json", "stairs", 2000, "$.stairs: 2,000 entries; at most 256" },
        { "sections/stairs_up.json", "stairs", 40, "$: the piece builds 415 colliders; at most 400 are allowed" },
        { "sections/stairs_up.json", "stairs", 100, "steps so far; a piece may build at most 400 colliders" },
        { "sections/armory.json", "objects", 20000, "$.objects: 20,006 entries; at most 256" },
        { "sections/armory.json", "rooms", 45, "$: the piece builds 593 colliders; at most 400 are allowed" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void Copied_entries_past_a_limit_are_refused_naming_it(string file, string member, int times, string expected)
    {
        _assets.Edit("levels/" + file, doc =>
        {
            // A piece without the member gets a single entry first, so that Copies has something
            // to clone.
            doc[member] ??= new JsonArray(JsonNode.Parse("{\"at\": [0, 0.5, 2], \"size\": [0.5, 0.5, 0.5]}"));
            Copies(doc, member, times);
        });
        string message = Refused().Message;
        Assert.StartsWith("levels/" + file + ": ", message, StringComparison.Ordinal);
        Assert.True(message.Contains(expected, StringComparison.Ordinal), message);
    }

    [Fact]
    public void A_budget_whose_largest_level_would_pass_the_collider_limit_is_refused()
    {
        // At 1,000 sections, a limit of 50,000 colliders leaves 50 for each, so the armory is
        // given extra rooms to push the largest piece past that. Each file is acceptable alone; it
        // is the product that is refused.
        _assets.Edit("levels/level.json", doc => doc["maxLevelSize"] = 1000);
        _assets.Edit("levels/sections/armory.json", doc => Copies(doc, "rooms", 6));
        string message = Refused().Message;
        Assert.StartsWith("levels/level.json: $.maxLevelSize: 1,000 sections of up to", message, StringComparison.Ordinal);
        Assert.Contains("a level may have at most 50,000", message, StringComparison.Ordinal);

        // One million and one is outside the range allowed for the field itself, so the complaint
        // is about the range and not about colliders.
        _assets.Edit("levels/level.json", doc => doc["maxLevelSize"] = 1_000_001);
        Assert.StartsWith("levels/level.json: $.maxLevelSize: 1000001 is out of range (0 to 1000)", Refused().Message, StringComparison.Ordinal);
    }
}
