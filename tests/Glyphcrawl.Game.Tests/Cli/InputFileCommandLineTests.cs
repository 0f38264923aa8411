/*
 * Drives the game headless through its command-line arguments and judges it by exit code, standard
 * output, standard error and the files it leaves. Tests write a frame-stamped input script into a
 * temporary folder with File, pass its path to Run, then parse the JSON summary line or the stored
 * settings. The last test chains runs: what one records, the next replays. xUnit makes a new
 * instance for each test case, so the folder is fresh each time and Dispose removes it.
 */
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>--input and --record-input from the command line, as a script or a bug report uses them.</summary>
public sealed class InputFileCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-input").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Gives a path in the test's folder and writes the file when text is passed. Without text
    /// nothing is created, which suits files the game is to write (settings, a recording) and the
    /// input file that has to be missing. The method hides System.IO.File inside this class, hence
    /// the full names for the real one.
    /// </summary>
    private string File(string name, string? text = null)
    {
        string path = Path.Combine(_dir, name);
        if (text != null)
        {
            System.IO.File.WriteAllText(path, text);
        }
        return path;
    }

    /// <summary>
    /// Standard output is trimmed so that summary lines compare without their line ending and a run
    /// that printed nothing gives an empty string.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        (int code, string stdout, string stderr) = GameProcess.Run(args);
        return (code, stdout.Trim(), stderr);
    }

    [Fact]
    public void Enter_on_the_menu_once_play_shows_reaches_the_game()
    {
        // The key press has to come after Play shows: at 60 frames a second 1.7 s is frame 102, so
        // frame 110 leaves 8 frames of slack, and 200 frames leave 90 more to reach the game.
        string input = File("play.txt", "# Play shows after 1.7 s (frame 102)\n110 key press Enter\n");
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "200", "--input", input, "--settings", File("s.json"));
        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout);
        Assert.Equal("game", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal("playing", doc.RootElement.GetProperty("state").GetString());
    }

    [Fact]
    public void Walking_into_the_options_and_choosing_russian_stores_it()
    {
        // Each press depends on the focus the one before it left, so the order matters, and the
        // frames in between give the menu time to react. The last press is at 140 and the run ends
        // at 160, which leaves 20 frames for the choice to be stored.
        string input = File("russian.txt", """
            110 key press Down    # Play -> Options
            114 key press Enter
            120 key press Down    # quality -> picture
            124 key press Down    # picture -> dark edges
            128 key press Right
            132 key press Right   # -> English
            136 key press Right   # -> Russian
            140 key press Enter
            """);
        string settings = File("s.json");
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "160", "--input", input, "--settings", settings);
        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(System.IO.File.ReadAllText(settings));
        Assert.Equal(1, doc.RootElement.GetProperty("RUS").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("ENG").GetInt32());
    }

    /// <summary>
    /// The expected line numbers count from 1 and include comments and blank lines: in the second
    /// case a comment and an empty line come first, so the bad line is number 3.
    /// </summary>
    [Theory]
    [InlineData("10 key press Enter\n20 key press Banana\n", 2, "unknown key \"Banana\"")]
    [InlineData("# nothing yet\n\nsoon key press Enter\n", 3, "frame number")]
    public void A_malformed_line_is_named_by_file_and_line_and_the_run_does_not_start(string text, int line, string says)
    {
        string input = File("bad.txt", text);
        (int code, string stdout, string stderr) = Run("--headless", "--input", input, "--settings", File("s.json"));
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.Contains($"{input}, line {line}: ", stderr, StringComparison.Ordinal);
        Assert.Contains(says, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_input_file_is_a_bad_argument()
    {
        (int code, _, string stderr) = Run("--headless", "--input", File("none.txt"), "--settings", File("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("none.txt", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_run_replays_headless_to_the_same_summary_line()
    {
        // A player: into the game from the menu, walks, turns with the arrows and the mouse, strikes, jumps.
        string hands = File("hands.txt", """
            110 key press Enter
            150 key down W
            170 key down Right
            200 key up Right
            210 mouse at 640 360
            211 mouse press Left
            215 mouse move 40 -5
            216 mouse move 35 0
            240 key press Space
            300 key up W
            310 key down A
            340 key up A
            """);
        string recording = File("recording.txt");
        // Without ads: the interstitial that Play shows would hold the game until closed.
        string[] seeds = { "--headless", "--seed", "7", "--rng-seed", "11", "--no-ads" };
        (int c1, string first, string e1) = Run(seeds.Concat(new[] { "--frames", "420", "--input", hands, "--record-input", recording, "--settings", File("a.json") }).ToArray());
        Assert.True(c1 == 0, e1);
        Assert.Contains("420 end", System.IO.File.ReadAllText(recording), StringComparison.Ordinal);

        // The recording alone, without a frame count: it says where the run ended.
        (int c2, string second, string e2) = Run(seeds.Concat(new[] { "--input", recording, "--settings", File("b.json") }).ToArray());
        Assert.True(c2 == 0, e2);
        Assert.Equal(first, second);

        // And the input did make a difference: without it the run ends elsewhere.
        (int c3, string idle, string e3) = Run(seeds.Concat(new[] { "--frames", "420", "--settings", File("c.json") }).ToArray());
        Assert.True(c3 == 0, e3);
        // Guards the equality above: if input were ignored, the recorded run and its replay would
        // match for the wrong reason.
        Assert.NotEqual(first, idle);
        using JsonDocument doc = JsonDocument.Parse(first);
        Assert.Equal("game", doc.RootElement.GetProperty("scene").GetString());
    }
}
