/*
 * Turns the arguments into a run of the game or of a tool, and the outcome into an exit code. Main
 * builds the command tree, gathers the problems found by CommandLineRules and by the parser, and
 * invokes the parsed command only if there are none. The root command's action packs the option
 * values into RunOptions, from which RunGame prepares the paths and the GameConfig before it picks
 * RunHeadless or RunWindow. Both keep one order: scripted input, host options, EngineHost,
 * recorder, GameSetup, first scene, and only then frames.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using Glyphcrawl.Backend.Raylib.Host;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Headless;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl;

/// <summary>The command line: runs the game (in a window or headless) and the designers' tools.</summary>
public static partial class Program
{
    /// <summary>
    /// Returned for rejected arguments, and also when the input file cannot be read or the
    /// recording cannot be opened, which is found out before a host exists. Failures after that
    /// return 1.
    /// </summary>
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        RootCommand root = BuildCommandLine();
        // Looks at the raw arguments apart from the parser. The two lists are merged so that the
        // user sees all the problems in one go, and Distinct drops a message that both give in the
        // same words.
        List<string> problems = CommandLineRules.CheckValues(root, args);
        ParseResult parsed = root.Parse(args);
        problems.AddRange(parsed.Errors.Select(e => e.Message));
        if (problems.Count > 0)
        {
            foreach (string problem in problems.Distinct())
            {
                Console.Error.WriteLine($"glyphcrawl: {problem}");
            }
            Console.Error.WriteLine("Try 'glyphcrawl --help'.");
            return ExitBadArguments;
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// A new option needs three edits here: its declaration, its place in the array that adds it to
    /// the root, and a read in the action, which uses the option object as the key to its value.
    /// </summary>
    internal static RootCommand BuildCommandLine()
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in: menu, game or tutorial.", DefaultValueFactory = _ => "menu" };
        scene.AcceptOnlyFromAmong(GameSetup.SceneNames);
        var seed = new Option<int?>("--seed") { Description = "Level seed (overrides the level template's own seed)." };
        var rngSeed = new Option<int?>("--rng-seed") { Description = "Seed of the engine's random numbers (and of the level generator when --seed is not given), to repeat a run exactly." };
        var settings = new Option<FileInfo?>("--settings") { Description = "Settings file to use instead of the per-user one." };
        settings.Validators.Add(r => FileInFolder(r, "--settings"));
        var headless = new Option<bool>("--headless") { Description = "Run without a window, audio or GPU, on a fixed 1/60 s frame time." };
        var frames = new Option<long?>("--frames") { Description = "Stop after this many frames." };
        // Zero passes, and differs from leaving the option out: a headless run then asks for 0
        // frames instead of falling back to the input file's end or to 600.
        frames.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && long.TryParse(r.Tokens[0].Value, out long n) && n < 0)
            {
                r.AddError("--frames must be 0 or more.");
            }
        });
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720." };
        // The action parses the same text again and takes `.Value` without a check. That holds
        // only because this validator rejects a text for which ParseSize gives null, so the two
        // must go on using the same method.
        window.Validators.Add(r =>
        {
            string? v = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (v != null && ParseSize(v) == null)
            {
                r.AddError($"--window expects WIDTHxHEIGHT with each from 64 to 8192, not '{v}'.");
            }
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write the last rendered frame to this PNG file before exit." };
        // The ending is compared without regard to case, so `shot.PNG` passes. The folder check
        // runs even after a wrong ending, so one name can give two errors.
        screenshot.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !r.Tokens[0].Value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"--screenshot: '{r.Tokens[0].Value}' must be a .png file name");
            }
            FileInFolder(r, "--screenshot");
        });
        var autopilot = new Option<bool>("--autopilot") { Description = "Let a scripted player walk the level (demos, screenshots)." };
        var noAds = new Option<bool>("--no-ads") { Description = "Run without advertisements." };
        var profile = new Option<bool>("--profile") { Description = $"Time the stages of each frame and print their median times at exit (also on with {ProfileVariable}=1)." };
        var input = new Option<FileInfo?>("--input") { Description = "Feed the input from this file of frame-stamped events (see the README)." };
        var recordInput = new Option<FileInfo?>("--record-input") { Description = "Write what the player does to this file, in the --input format." };
        recordInput.Validators.Add(r => FileInFolder(r, "--record-input"));
        var fixedStep = new Option<bool>("--fixed-step") { Description = "In a window, advance the game 1/60 s a frame (or by the input file's frame times) whatever the real time, so that an input file plays as it does headless." };
        var dev = new Option<bool>("--dev") { Description = "Developer tools: F10 shows a panel of test controls (free score, lives, a new level, ad tools)." };

        var root = new RootCommand("Glyphcrawl: a first-person retro dungeon crawler drawn in character cells. In the game, keys 1-4 and P switch the colour modes and pixelation of the ASCII console pass (\"Console\" among the four pictures of the options).");
        foreach (Option o in new Option[] { scene, seed, rngSeed, settings, headless, frames, window, fullscreen, screenshot, autopilot, noAds, input, recordInput, fixedStep, dev, profile })
        {
            root.Options.Add(o);
        }
        root.SetAction(result =>
        {
            // The fallbacks for Scene and Window repeat the defaults of RunOptions; change them
            // together. Profiling is on when the flag is given or the environment variable is
            // exactly `1`; a value such as `true` does not switch it on.
            var run = new RunOptions
            {
                Scene = result.GetValue(scene) ?? "menu",
                LevelSeed = result.GetValue(seed),
                RngSeed = result.GetValue(rngSeed),
                SettingsPath = result.GetValue(settings)?.FullName,
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Window = ParseSize(result.GetValue(window) ?? "1280x720")!.Value,
                Fullscreen = result.GetValue(fullscreen),
                Screenshot = result.GetValue(screenshot)?.FullName,
                Autopilot = result.GetValue(autopilot),
                NoAds = result.GetValue(noAds),
                InputFile = result.GetValue(input)?.FullName,
                RecordInputFile = result.GetValue(recordInput)?.FullName,
                Dev = result.GetValue(dev),
                FixedStep = result.GetValue(fixedStep),
                Profile = result.GetValue(profile) || Environment.GetEnvironmentVariable(ProfileVariable) == "1",
            };
            return RunGame(run);
        });
        // The tools join before the rules are applied, so that CommandLineRules.Apply gets a root
        // that already holds their subcommands.
        AddTools(root);
        CommandLineRules.Apply(root);
        return root;
    }

    /// <summary>A file option's folder must exist: the game never makes folders that the player named.</summary>
    private static void FileInFolder(System.CommandLine.Parsing.OptionResult r, string name)
    {
        // A missing, empty or repeated value gets no error from this method, which judges a single
        // non-empty name.
        if (r.Tokens.Count != 1 || string.IsNullOrEmpty(r.Tokens[0].Value))
        {
            return;
        }
        string full;
        try
        {
            // A relative name is resolved against the current folder: `shots/a.png` in `/tmp`
            // becomes `/tmp/shots/a.png`, and the folder that must exist is `/tmp/shots`.
            full = Path.GetFullPath(r.Tokens[0].Value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{name}: '{r.Tokens[0].Value}' is not a usable file name");
            return;
        }
        // Null for a root such as `/`, which the folder test below has already caught by the time
        // dir is looked at.
        string? dir = Path.GetDirectoryName(full);
        if (Directory.Exists(full))
        {
            r.AddError($"{name}: '{r.Tokens[0].Value}' is a folder, not a file");
        }
        else if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            r.AddError($"{name}: the folder '{dir}' does not exist");
        }
    }

    /// <summary>Designers' tools are added here by their own files.</summary>
    static partial void AddTools(RootCommand root);

    /// <summary>
    /// Gives null unless the text is two numbers from 64 to 8192 joined by x or X. `1280X720` gives
    /// (1280, 720); `99999x720` matches the pattern but fails the range; `1280 x 720` fails the
    /// pattern.
    /// </summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        Match m = SizePattern().Match(text);
        if (!m.Success || !int.TryParse(m.Groups[1].Value, out int w) || !int.TryParse(m.Groups[2].Value, out int h))
        {
            return null;
        }
        return w is >= 64 and <= 8192 && h is >= 64 and <= 8192 ? (w, h) : null;
    }

    /// <summary>
    /// At most five digits a side, so a captured number fits an int. The class is written out
    /// because `\d` would also match the digits of other scripts. The exact limits are checked in
    /// ParseSize.
    /// </summary>
    [GeneratedRegex("^([0-9]{2,5})[xX]([0-9]{2,5})$")]
    private static partial Regex SizePattern();

    /// <summary>
    /// The command line as plain values, so that a run can also be started without parsing. Null
    /// means "not given", and the code that uses the value picks the fallback. Paths that come from
    /// the command line are already full paths.
    /// </summary>
    internal sealed class RunOptions
    {
        public string Scene { get; init; } = "menu";

        public int? LevelSeed { get; init; }

        public int? RngSeed { get; init; }

        public string? SettingsPath { get; init; }

        public bool Headless { get; init; }

        /// <summary>
        /// When null, the input file's end decides. Without an input file either, a headless run
        /// takes 600 frames and a window run hands the null on to WindowOptions.
        /// </summary>
        public long? Frames { get; init; }

        public (int Width, int Height) Window { get; init; } = (1280, 720);

        public bool Fullscreen { get; init; }

        /// <summary>
        /// Has an effect only in a window; a headless run logs a warning and still returns 0.
        /// </summary>
        public string? Screenshot { get; init; }

        public bool Autopilot { get; init; }

        public bool NoAds { get; init; }

        public string? InputFile { get; init; }

        public string? RecordInputFile { get; init; }

        /// <summary>The game's assets; null for its own (tests run the game on broken copies).</summary>
        public string? AssetsDirectory { get; init; }

        public bool Dev { get; init; }

        /// <summary>A window run steps the game by fixed frame times (--fixed-step).</summary>
        public bool FixedStep { get; init; }

        public bool Profile { get; init; }
    }

    /// <summary>Environment switch of the frame profiler, for runs started by other tools.</summary>
    public const string ProfileVariable = "GLYPHCRAWL_PROFILE";

    /// <summary>The start-up time, from the process's start to the end of its first frame, to standard error.</summary>
    private static void ReportFirstFrame()
    {
        // Process.StartTime is local time, so it is subtracted from DateTime.Now; UtcNow would be
        // wrong by the time zone's offset.
        TimeSpan since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"{FirstFrameLine} {since.TotalMilliseconds:0} ms after the process started");
        Console.Error.Flush();
    }

    /// <summary>How the start-up line begins (tools look for it).</summary>
    public const string FirstFrameLine = "Start-up: first frame done";

    /// <summary>The frame profile, when it was on, to standard error (not standard output: that holds the summary line).</summary>
    private static void PrintProfile(EngineHost host)
    {
        if (host.Profiler.Enabled)
        {
            Console.Error.WriteLine(host.Profiler.Report());
        }
    }

    /// <summary>
    /// The seeds combine like this: `--rng-seed 7` alone gives 7 to the engine and to the level
    /// generator, while `--rng-seed 7 --seed 3` gives 7 to the engine and passes 3 through
    /// GameConfig.
    /// </summary>
    internal static int RunGame(RunOptions run)
    {
        string settingsPath = run.SettingsPath ?? SettingsStore.DefaultPath();
        // The log lies beside the settings file, so `--settings` moves both: `/tmp/a/s.json` gives
        // `/tmp/a/glyphcrawl.log`.
        string logPath = Path.Combine(Path.GetDirectoryName(settingsPath) ?? ".", "glyphcrawl.log");
        var config = new GameConfig { LevelSeed = run.LevelSeed, Autopilot = run.Autopilot, NoAds = run.NoAds, DevTools = run.Dev, AssetsDirectory = run.AssetsDirectory ?? GameConfig.DefaultAssetsDirectory() };
        if (run.RngSeed is int engineSeed && run.LevelSeed == null)
        {
            // Without a level seed the level generator would seed itself from the clock; the engine seed
            // seeds it too, so that --rng-seed alone repeats a run exactly.
            LevelGenerator.Scripts.Helpers.RandomService.SetSeed(engineSeed);
        }
        if (run.Headless)
        {
            return RunHeadless(run, config, settingsPath, logPath);
        }
        return RunWindow(run, config, settingsPath, logPath);
    }

    private static int RunHeadless(RunOptions run, GameConfig config, string settingsPath, string logPath)
    {
        // There are no devices in a headless run, so the script is the only source. When a
        // recording is asked for as well, the recorder is opened on top of the script and takes
        // its place as the host's Input, so the script's events reach the host through it.
        if (!ScriptedInputFor(run, null, out InputScript? script, out InputRecorder? recorder))
        {
            return ExitBadArguments;
        }
        using InputRecorder? recording = recorder;
        var options = GameHost.WithGameDefaults(
            new HostOptions
            {
                SettingsPath = settingsPath,
                LogPath = logPath,
                RngSeed = run.RngSeed,
                Input = (IInputSource?)recorder ?? script,
                ScreenWidth = run.Window.Width,
                ScreenHeight = run.Window.Height,
            },
            config);
        // Using locals are released in reverse order, so the host is disposed while the recording
        // is still open.
        using var host = new EngineHost(options);
        host.Profiler.Enabled = run.Profile;
        AttachRecorder(recorder, host);
        GameSetup.Configure(host, config);
        // A scene that cannot be loaded ends the run without a summary line. One that loads but
        // reports a build error takes the next branch, which prints a summary for 0 frames with
        // the error in it.
        if (!host.LoadFirstScene(run.Scene))
        {
            return 1;
        }
        if (host.Scenes.BuildError is string error)
        {
            // The run did not start: say so in the summary and in the exit code, not with a normal-looking line.
            host.AddSummary(() => new[] { new KeyValuePair<string, object?>("error", error) });
            Console.Out.WriteLine(host.SummaryLine(0));
            return 1;
        }
        var runner = new HeadlessRunner(host);
        if (script != null)
        {
            // A recording of a window run holds its frame times and window sizes: replayed with them, it repeats exactly.
            runner.BeforeFrame = frame =>
            {
                runner.FrameTime = script.FrameTimeAt(frame) ?? InputRecorder.HeadlessFrameTime;
                if (script.WindowAt(frame) is (int w, int h))
                {
                    host.ScreenWidth = w;
                    host.ScreenHeight = h;
                }
            };
        }
        host.AddSummary(runner.SteadyStateSummary);
        // `--frames` wins over the input file's end, and that over 600 frames, which is 10 s of
        // game time at 1/60 s each.
        long frames = run.Frames ?? script?.EndFrame ?? 600;
        // The first frame runs by itself so that its time can be reported before the others start.
        // For 600 frames the two calls ask for 1 and then 599; for 0 frames Math.Min keeps this
        // call at 0 and no start-up time is printed.
        long done = runner.Run(Math.Min(1, frames));
        if (done > 0 && run.Profile)
        {
            ReportFirstFrame();
        }
        done = runner.Run(frames - done);
        if (run.Screenshot != null)
        {
            host.Log.Warning("--screenshot needs a window; no picture is rendered in a headless run");
        }
        PrintProfile(host);
        Console.Out.WriteLine(host.SummaryLine(done));
        return 0;
    }

    private static int RunWindow(RunOptions run, GameConfig config, string settingsPath, string logPath)
    {
        // The devices serve twice: the recorder reads them when there is no script, and they are
        // the last choice for the host's Input, after the recorder and the script.
        var devices = new Glyphcrawl.Backend.Raylib.Input.RaylibInputSource();
        if (!ScriptedInputFor(run, devices, out InputScript? script, out InputRecorder? recorder))
        {
            return ExitBadArguments;
        }
        using InputRecorder? recording = recorder;
        // FixedFrameTime is set only with `--fixed-step`. It then gives the script's time for the
        // frame, or the headless frame time where the script has none or there is no script.
        var window = new WindowOptions
        {
            Width = run.Window.Width,
            Height = run.Window.Height,
            Fullscreen = run.Fullscreen,
            Frames = run.Frames ?? script?.EndFrame,
            ScreenshotPath = run.Screenshot,
            FixedFrameTime = run.FixedStep ? frame => script?.FrameTimeAt(frame) ?? InputRecorder.HeadlessFrameTime : null,
            AfterFirstFrame = run.Profile ? ReportFirstFrame : null,
        };
        // Asked before Open, so that a display problem ends the run with its own message; the
        // IsReady check afterwards catches a window that still did not open.
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine($"glyphcrawl: {noDisplay}");
            return 1;
        }
        WindowHost.Open(window);
        if (!WindowHost.IsReady)
        {
            Console.Error.WriteLine("glyphcrawl: could not open a window (is a display available? try --headless)");
            return 1;
        }
        // Raylib can make GPU resources only once a window exists, so the renderer comes after the
        // check above. The host, WindowHost.Run and the screenshot check must share this one
        // instance, because ScreenshotError is read from it at the end.
        var renderer = new RaylibRenderer();
        var options = GameHost.WithGameDefaults(
            new HostOptions
            {
                SettingsPath = settingsPath,
                LogPath = logPath,
                RngSeed = run.RngSeed,
                Renderer = _ => renderer,
                Input = (IInputSource?)recorder ?? (IInputSource?)script ?? devices,
                Audio = h => new Glyphcrawl.Backend.Raylib.Audio.RaylibAudioOutput(h.Log, () => h.Clock.FrameCount),
                ScreenWidth = run.Window.Width,
                ScreenHeight = run.Window.Height,
            },
            config);
        using var host = new EngineHost(options);
        host.Profiler.Enabled = run.Profile;
        AttachRecorder(recorder, host);
        GameSetup.Configure(host, config);
        if (!host.LoadFirstScene(run.Scene))
        {
            return 1;
        }
        WindowHost.Run(host, renderer, window);
        PrintProfile(host);
        // Both the error and the file are looked at, since a run that ends before a frame is drawn
        // can leave no error and no file.
        if (run.Screenshot != null && (renderer.ScreenshotError != null || !File.Exists(run.Screenshot)))
        {
            Console.Error.WriteLine($"glyphcrawl: the screenshot '{run.Screenshot}' was not written: {renderer.ScreenshotError ?? "no frame was drawn"}");
            return 1;
        }
        return 0;
    }
}
