/*
 * Checks the contract that scripts rely on in a headless run: a single JSON line on stdout,
 * messages on stderr, a meaningful exit code, and the same summary again for the same seeds. Each
 * test starts the built game through `GameProcess` and points --settings into its own temporary
 * directory, so the player's real settings stay out of it. Tests that compare two runs give each
 * run its own settings file, so that nothing saved by the first can change the second.
 */
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>Runs the built game as a child process, as a player or a script would.</summary>
public sealed class HeadlessCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-cli").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Settings => Path.Combine(_dir, "settings.json");

    private static (int Code, string Out, string Err) Run(params string[] args) => GameProcess.Run(args);

    [Fact]
    public void A_headless_run_prints_one_json_line_with_the_scene_and_frames()
    {
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "300", "--settings", Settings);

        Assert.True(code == 0, stderr);
        // `RemoveEmptyEntries` drops the piece after the final line break. Any other text on
        // stdout makes a second entry and fails the test.
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument doc = JsonDocument.Parse(line);
        Assert.Equal(300, doc.RootElement.GetProperty("frames").GetInt64());
        // No --scene was passed, so this also fixes the menu as the default scene.
        Assert.Equal("menu", doc.RootElement.GetProperty("scene").GetString());
        // Checks the exact spelling, without spaces, which the parsed value above cannot show.
        Assert.Contains("\"frames\":300", line, StringComparison.Ordinal);
        // The log goes beside the settings file.
        Assert.True(File.Exists(Path.Combine(_dir, "glyphcrawl.log")));
    }

    [Theory]
    [InlineData("game")]
    [InlineData("tutorial")]
    public void A_headless_run_can_start_in_another_scene(string scene)
    {
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "5", "--scene", scene, "--settings", Settings);
        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(scene, doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(5, doc.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void The_same_seeded_headless_run_twice_gives_the_same_summary()
    {
        string[] args = { "--headless", "--frames", "240", "--scene", "game", "--seed", "7", "--rng-seed", "11" };
        (int c1, string first, string e1) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "a.json") }).ToArray());
        (int c2, string second, string e2) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "b.json") }).ToArray());
        Assert.True(c1 == 0, e1);
        Assert.True(c2 == 0, e2);
        // The summaries are compared as raw text, so a value that differs between runs, such as a
        // time or a path, cannot be added to the summary without breaking this.
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_engine_seed_alone_repeats_a_run_of_the_generated_level()
    {
        // No --seed is given, so the level itself must also follow from --rng-seed for the two
        // runs to agree.
        string[] args = { "--headless", "--frames", "600", "--scene", "game", "--rng-seed", "23", "--autopilot" };
        (int c1, string first, string e1) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "a.json") }).ToArray());
        (int c2, string second, string e2) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "b.json") }).ToArray());
        Assert.True(c1 == 0, e1);
        Assert.True(c2 == 0, e2);
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_autopilot_run_covers_ground_and_prints_the_same_summary_twice()
    {
        string[] args = { "--headless", "--frames", "600", "--scene", "game", "--seed", "7", "--rng-seed", "5", "--autopilot" };
        (int c1, string first, string e1) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "a.json") }).ToArray());
        (int c2, string second, string e2) = Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "b.json") }).ToArray());
        Assert.True(c1 == 0, e1);
        Assert.True(c2 == 0, e2);
        Assert.Equal(first, second);

        using JsonDocument doc = JsonDocument.Parse(first.Trim());
        float[] at = doc.RootElement.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        System.Numerics.Vector3 start = Glyphcrawl.Game.Content.GameScene.PlayerStart;
        // Only x and z count, so falling or jumping does not pass for walking. An offset of 3 in x
        // and 4 in z gives 5, which is over the limit of 4. It is the straight line from the
        // start, so a walk that circles back would measure short.
        float walked = MathF.Sqrt((at[0] - start.X) * (at[0] - start.X) + (at[2] - start.Z) * (at[2] - start.Z));
        Assert.True(walked > 4f, $"the autopilot walked {walked} m: {first}");
    }

    [Theory]
    [InlineData("--scene", "dungeon")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "many")]
    [InlineData("--window", "800by600")]
    [InlineData("--window", "10x10")]
    [InlineData("--rng-seed", "x")]
    [InlineData("--no-such-option")]
    public void Bad_arguments_get_a_clear_message_and_exit_code_2(params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args.Concat(new[] { "--headless", "--settings", Settings }).ToArray());
        // Code 2 marks a refused command line, as distinct from 1 for a run that fails.
        Assert.Equal(2, code);
        Assert.Contains("glyphcrawl", stderr, StringComparison.Ordinal);
        Assert.Contains("--help", stderr, StringComparison.Ordinal);
        Assert.Equal(string.Empty, stdout.Trim());
        // The arguments are refused before the settings file is written.
        Assert.False(File.Exists(Settings));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        (int code, string stdout, _) = Run("--help");
        Assert.Equal(0, code);
        // This list is kept by hand: a new option is not checked until its name is added.
        foreach (string option in new[] { "--scene", "--seed", "--rng-seed", "--settings", "--headless", "--frames", "--window", "--fullscreen", "--screenshot" })
        {
            Assert.Contains(option, stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_corrupt_settings_file_does_not_stop_a_run_and_is_kept()
    {
        // Cut off inside the object, so the file cannot be parsed at all.
        File.WriteAllText(Settings, "{ broken");
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "10", "--settings", Settings);
        Assert.True(code == 0, stderr);
        Assert.Contains("unreadable", stderr, StringComparison.Ordinal);
        string kept = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        // The copy must hold the player's exact text, so that nothing is lost when the game goes
        // on without it.
        Assert.Equal("{ broken", File.ReadAllText(kept));
        Assert.Contains("\"frames\":10", stdout, StringComparison.Ordinal);
    }
}
