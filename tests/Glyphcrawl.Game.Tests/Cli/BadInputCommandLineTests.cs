/*
 * Starts the built game as a child process with bad arguments, odd settings files or no display,
 * and checks its exit code and what it prints. The tests expect code 2 for refused arguments, 1
 * for a missing display and 0 when the game copes with the problem and runs on. Each test works in
 * its own temporary directory, which is also the child's working directory, so files made under
 * relative names can be found and are removed afterwards. The cases for numeric options are not
 * listed by hand but collected from the real command tree.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>The command line and start-up against bad arguments, odd settings files and a machine without a display.</summary>
public sealed class BadInputCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-cli-bad").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Settings => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// The time limit turns a hang into a failure: `GameProcess.Run` kills the child after 60
    /// seconds and throws.
    /// </summary>
    private (int Code, string Out, string Err) Run(IDictionary<string, string?>? env, params string[] args) =>
        GameProcess.Run(args, env, workingDirectory: _dir, timeout: TimeSpan.FromSeconds(60));

    private (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    // ---- option values ----

    [Theory]
    [InlineData("--settings", "--headless")]
    [InlineData("--screenshot", "-x")]
    [InlineData("--scene", "--frames")]
    [InlineData("--seed", "--headless")]
    public void A_value_that_looks_like_an_option_is_refused(string option, string value)
    {
        (int code, string stdout, string stderr) = Run(option, value, "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.Contains($"glyphcrawl: {option}: the value '{value}' looks like an option; write {option}={value} if it really is the value", stderr, StringComparison.Ordinal);
        // A file of that name in the working directory would show that the value had been used
        // after all.
        Assert.False(File.Exists(Path.Combine(_dir, value)));
    }

    [Fact]
    public void An_odd_name_written_with_an_equals_sign_is_taken_as_the_value()
    {
        (int code, string stdout, string stderr) = Run("--settings=--odd-name", "--headless", "--frames", "1", "--seed", "-5");
        Assert.True(code == 0, stderr);
        Assert.Contains("\"frames\":1", stdout, StringComparison.Ordinal);
        // The lock file takes its name from the settings file, which shows that the odd name was
        // really used. The same run also shows that -5 passes as a seed although it starts with a
        // dash.
        Assert.True(File.Exists(Path.Combine(_dir, "--odd-name.lock")));
    }

    /// <summary>Every option that takes a number, in every command, whoever added it.</summary>
    public static TheoryData<string, string> NumericOptions()
    {
        var data = new TheoryData<string, string>();
        // Visits the root with an empty prefix and then each subcommand under its own name, so a
        // new whole-number option is tested without editing this file.
        void Walk(Command c, string prefix)
        {
            foreach (Option o in c.Options)
            {
                // `GetUnderlyingType` returns null for a plain type, so `int` and `int?` both end
                // up as `int` here.
                Type t = Nullable.GetUnderlyingType(o.ValueType) ?? o.ValueType;
                if (t == typeof(int) || t == typeof(long))
                {
                    data.Add(prefix, o.Name);
                }
            }
            foreach (Command sub in c.Subcommands)
            {
                Walk(sub, sub.Name);
            }
        }
        Walk(Program.BuildCommandLine(), string.Empty);
        return data;
    }

    [Theory]
    [MemberData(nameof(NumericOptions))]
    public void A_number_that_is_not_one_is_refused_in_plain_words(string command, string option)
    {
        string[] args = command.Length == 0 ? new[] { option, "abc", "--headless" } : new[] { command, option, "abc", "--seed", "1" };
        // Adding "--seed 1" when --seed is itself under test would give the option twice, and the
        // error might then be about that and not about 'abc'.
        if (command.Length > 0 && option == "--seed")
        {
            args = new[] { command, option, "abc" };
        }
        (int code, _, string stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains($"glyphcrawl: {option}: 'abc' is not a whole number", stderr, StringComparison.Ordinal);
        // Catches a raw .NET type name such as System.Int32 leaking into the message.
        Assert.DoesNotContain("System.", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--screenshot", "shot.jpg", "must be a .png file name")]
    [InlineData("--screenshot", "/no-such-folder-for-glyphcrawl/shot.png", "the folder '/no-such-folder-for-glyphcrawl' does not exist")]
    [InlineData("--settings", "/no-such-folder-for-glyphcrawl/s.json", "the folder '/no-such-folder-for-glyphcrawl' does not exist")]
    public void A_file_option_with_a_bad_name_or_a_missing_folder_is_refused_before_anything_runs(string option, string value, string problem)
    {
        (int code, string stdout, string stderr) = Run("--headless", "--frames", "1", option, value);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        Assert.Contains($"glyphcrawl: {option}: ", stderr, StringComparison.Ordinal);
        Assert.Contains(problem, stderr, StringComparison.Ordinal);
        // The refusal must not create the missing folder as a side effect.
        Assert.False(Directory.Exists("/no-such-folder-for-glyphcrawl"));
    }

    [Fact]
    public void The_per_user_settings_folder_is_still_made_when_it_is_missing()
    {
        // This folder does not exist yet. No --settings is passed, so the game uses its default
        // place and has to create the folders, unlike a path given by the user, which is refused
        // if its folder is missing.
        string data = Path.Combine(_dir, "xdg");
        (int code, _, string stderr) = Run(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, "--headless", "--frames", "1");
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(data, "glyphcrawl", "glyphcrawl.log")));
    }

    // ---- start-up against odd settings ----

    [Fact]
    public void A_settings_file_with_broken_text_no_longer_locks_the_player_out()
    {
        // The first key is a lone surrogate escape: well-formed JSON that cannot be decoded to
        // text. The score beside it is still readable and has to survive.
        File.WriteAllText(Settings, "{\"\\ud800\": 1, \"Scores\": 40}");
        for (int start = 0; start < 2; start++)
        {
            (int code, string stdout, string stderr) = Run("--headless", "--scene", "game", "--frames", "2", "--settings", Settings);
            Assert.True(code == 0, stderr);
            using JsonDocument doc = JsonDocument.Parse(stdout.Trim());
            Assert.Equal(40, doc.RootElement.GetProperty("scoresWin").GetInt32());
        }
        // One copy after two starts means that the first start set the bad file aside and the
        // second found nothing more to set aside.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_fifo_as_the_settings_file_does_not_block_start_up()
    {
        // Opening a FIFO for reading normally waits until a writer opens it, and none ever does
        // here. A game that simply opened its settings would hang until the time limit.
        using (Process p = Process.Start("mkfifo", new[] { Settings })!)
        {
            p.WaitForExit();
        }
        (int code, _, string stderr) = Run("--headless", "--frames", "2", "--settings", Settings);
        Assert.True(code == 0, stderr);
        Assert.Contains("FIFO", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_the_game_scene_prints_no_bare_screen_sizes_and_the_log_keeps_them()
    {
        (int code, _, string stderr) = Run("--headless", "--scene", "game", "--frames", "2", "--settings", Settings);
        Assert.True(code == 0, stderr);
        string[] lines = stderr.Split('\n', StringSplitOptions.TrimEntries);
        // The lines are compared whole after trimming, so only a line that is nothing but the
        // number fails; 720 inside a longer message is allowed.
        Assert.DoesNotContain("720", lines);
        Assert.DoesNotContain("1280", lines);
        string log = File.ReadAllText(Path.Combine(_dir, "glyphcrawl.log"));
        // The leading space and the line end ask for the number at the end of a log line, after
        // some other text.
        Assert.Contains(" 720\n", log, StringComparison.Ordinal);
        Assert.Contains(" 1280\n", log, StringComparison.Ordinal);
    }

    // ---- no display ----

    [Theory]
    [InlineData(null)]
    [InlineData(":4999")]
    public void Without_a_display_the_window_game_says_so_and_exits_with_1(string? display)
    {
        (int code, _, string stderr) = Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--settings", Settings);
        // A null value removes the variable from the child's environment. WAYLAND_DISPLAY is
        // removed in both cases, so a developer's own Wayland session cannot supply a display.
        Assert.Equal(1, code);
        Assert.Contains("glyphcrawl: no display: run with --headless, or under a display server", stderr, StringComparison.Ordinal);
    }
}
