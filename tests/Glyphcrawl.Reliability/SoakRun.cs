using System.Diagnostics;
using System.Globalization;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Headless;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Content;
using LevelGenerator.Scripts.Helpers;

namespace Glyphcrawl.Reliability;

/// <summary>How a soak run is asked for.</summary>
public sealed record SoakOptions
{
    public long Frames { get; init; } = 200_000;

    public int Seed { get; init; } = 1;

    /// <summary>Folder for the run's settings, log and assets copy (made if missing).</summary>
    public required string Folder { get; init; }

    /// <summary>Play the game's own level instead of the soak level (the autopilot must then find the keys).</summary>
    public bool RealLevel { get; init; }

    /// <summary>Where the driver says what it does; null: nowhere.</summary>
    public TextWriter? Trace { get; init; }

    /// <summary>Frames kept at the end for the final choices.</summary>
    public long FinishFrames { get; init; } = 6000;
}

/// <summary>
/// The soak run: the game headless in one process for many frames, the soak driver at the controls. It
/// counts the frames each screen was shown, watches the log, samples the memory, and at the end checks
/// the settings file against what the run did.
/// </summary>
public sealed class SoakRun
{
    private readonly SoakOptions _options;
    private readonly List<string> _errors = new();
    private readonly SortedDictionary<string, int> _warnings = new(StringComparer.Ordinal);
    private readonly List<(long Frame, long WorkingSet, long PeakWorkingSet, long Managed)> _memory = new();

    /// <summary>Frames between two full collections.</summary>
    public const int CollectEvery = 1000;

    public SoakRun(SoakOptions options) => _options = options;

    public SoakTally Tally { get; private set; } = new();

    public long FramesRun { get; private set; }

    /// <summary>Peak working set at the warm-up mark and at the end, bytes.</summary>
    public long PeakAtWarmUp { get; private set; }

    public long PeakAtEnd { get; private set; }

    public long WarmUpFrame { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public List<string> Failures { get; } = new();

    public bool Passed => Failures.Count == 0;

    public int Run()
    {
        Directory.CreateDirectory(_options.Folder);
        string settingsPath = Path.Combine(_options.Folder, "settings.json");
        string logPath = Path.Combine(_options.Folder, "glyphcrawl.log");
        // Every soak starts from no settings at all, so that a seed repeats its run.
        foreach (string old in Directory.EnumerateFiles(_options.Folder, "settings.json*").Concat(Directory.EnumerateFiles(_options.Folder, "glyphcrawl.log*")))
        {
            File.Delete(old);
        }
        string assets = _options.RealLevel ? GameConfig.DefaultAssetsDirectory() : SoakAssets.Build(_options.Folder);
        var driver = new SoakDriver(_options.Seed, SoakDriver.Soak);
        Tally = driver.Tally;
        driver.Trace = _options.Trace;
        var clock = Stopwatch.StartNew();
        IReadOnlyDictionary<string, int> stored;
        using (EngineHost host = MakeHost(driver, settingsPath, logPath, assets, _options.Seed, Listen))
        {
            if (!host.LoadFirstScene("menu"))
            {
                Failures.Add("the menu did not load");
                return 1;
            }
            Play(host, driver);
            stored = new Dictionary<string, int>(host.Settings.Values);
            CheckFinalScreen(host, driver);
        }
        Elapsed = clock.Elapsed;
        CheckSettingsFile(settingsPath, stored, driver);
        Failures.AddRange(driver.Tally.Failures);
        Failures.AddRange(driver.Tally.Missing());
        Failures.AddRange(_errors.Select(e => $"error in the log: {e}"));
        CheckMemory();
        return Passed ? 0 : 1;
    }

    /// <summary>
    /// The game as its program makes it for a headless run (the game's scenes, physics and shaders, the
    /// autopilot's controls in front of the input), with the driver as the input devices.
    /// </summary>
    public static EngineHost MakeHost(SoakDriver driver, string settingsPath, string logPath, string assets, int seed, Action<LogLevel, string>? listener)
    {
        RandomService.SetSeed(seed);
        var config = new GameConfig { Autopilot = true, AssetsDirectory = assets };
        HostOptions hostOptions = GameHost.WithGameDefaults(
            new HostOptions
            {
                SettingsPath = settingsPath,
                LogPath = logPath,
                RngSeed = seed,
                Input = driver,
                LogToStandardError = false,
                LogListener = listener,
            },
            config);
        var host = new EngineHost(hostOptions);
        driver.Host = host;
        driver.AutopilotControls = config.AutopilotControls;
        GameSetup.Configure(host, config);
        return host;
    }

    private void Play(EngineHost host, SoakDriver driver)
    {
        var runner = new HeadlessRunner(host);
        long warmUp = Math.Max(1, _options.Frames / 10);
        long sampleEvery = Math.Max(1, _options.Frames / 20);
        for (long frame = 0; frame < _options.Frames; frame++)
        {
            if (frame == _options.Frames - _options.FinishFrames)
            {
                driver.FinishRequested = true;
            }
            try
            {
                runner.Run(1);
            }
            catch (Exception e)
            {
                Failures.Add($"frame {frame}: the frame threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                break;
            }
            FramesRun++;
            if (host.QuitRequested)
            {
                Failures.Add($"frame {frame}: the game quit before the end of the soak ({driver.Doing}, {SoakScreens.Classify(host)}, focus on {host.Widgets.Focused?.SceneObject.Name ?? "nothing"})");
                break;
            }
            driver.Tally.Count(SoakScreens.Classify(host));
            if (host.Settings.GetInt(SettingsKeys.RUS, 0) == 1)
            {
                driver.Tally.Count("russian");
            }
            if (host.Graphics.StereoEnabled)
            {
                driver.Tally.Count("stereo");
            }
            if (frame % CollectEvery == 0)
            {
                // A full collection now and then (every 17 s of play): the peak working set then follows
                // what the game keeps, not how much garbage the collector's budget let pile up meanwhile.
                GC.Collect();
            }
            if (frame % sampleEvery == 0 || frame == _options.Frames - 1)
            {
                Sample(frame);
            }
            // The memory is compared from the later of 10 % of the run and the first frame by which every screen had been shown.
            if (WarmUpFrame == 0 && frame >= warmUp && SoakTally.RequiredScreens.All(s => driver.Tally.Screens.GetValueOrDefault(s) > 0))
            {
                WarmUpFrame = frame;
                PeakAtWarmUp = Sample(frame);
            }
        }
        PeakAtEnd = Sample(FramesRun);
        if (!driver.Finished)
        {
            Failures.Add("the final choices were not made before the end of the run");
        }
    }

    private long Sample(long frame)
    {
        using Process me = Process.GetCurrentProcess();
        me.Refresh();
        _memory.Add((frame, me.WorkingSet64, me.PeakWorkingSet64, GC.GetTotalMemory(forceFullCollection: false)));
        return me.PeakWorkingSet64;
    }

    private void Listen(LogLevel level, string line)
    {
        lock (_errors)
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line.Length > 400 ? line[..400] : line);
            }
            else if (level == LogLevel.Warning)
            {
                string kind = line.Length > 70 ? line[..70] : line;
                _warnings[kind] = _warnings.GetValueOrDefault(kind) + 1;
            }
        }
    }

    /// <summary>The final choices are still marked on the options screen (which reads the store) and the gold label is right.</summary>
    private void CheckFinalScreen(EngineHost host, SoakDriver driver)
    {
        foreach (Engine.UI.Button b in driver.FinalChoices)
        {
            Game.UI.OptionMarks? marks = b.SceneObject.Parent?.GetComponent<Game.UI.OptionMarks>();
            if (marks != null && !marks.Marks.Any(m => m.Button == b && m.IsChosen()))
            {
                Failures.Add($"the final choice '{b.SceneObject.Name}' is no longer in force at the end");
            }
        }
        if (host.Settings.GetInt(SettingsKeys.Scores, 0) != driver.ExpectedScores)
        {
            Failures.Add($"the store holds {host.Settings.GetInt(SettingsKeys.Scores, 0)} spendable points at the end; the run's wins, rewards and purchases make {driver.ExpectedScores}");
        }
    }

    /// <summary>The settings file, read as the next start reads it, holds exactly what the store held at the end.</summary>
    private void CheckSettingsFile(string path, IReadOnlyDictionary<string, int> stored, SoakDriver driver)
    {
        var lines = new List<string>();
        using var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((level, line) => lines.Add($"{level}: {line}"));
        using var next = new SettingsStore(path, log);
        foreach (string line in lines)
        {
            Failures.Add($"reading the settings file at the end: {line}");
        }
        foreach ((string key, int value) in stored)
        {
            if (!next.Values.TryGetValue(key, out int onDisk) || onDisk != value)
            {
                Failures.Add($"the settings file holds {key} = {(next.HasKey(key) ? onDisk.ToString(CultureInfo.InvariantCulture) : "nothing")}, the store held {value}");
            }
        }
        foreach (string key in next.Values.Keys.Except(stored.Keys))
        {
            Failures.Add($"the settings file holds {key}, which the store did not");
        }
        if (driver.FinalRussian >= 0 && next.GetInt(SettingsKeys.RUS, 0) != driver.FinalRussian)
        {
            Failures.Add($"the settings file holds RUS = {next.GetInt(SettingsKeys.RUS, 0)}, the last language chosen makes {driver.FinalRussian}");
        }
    }

    private void CheckMemory()
    {
        if (PeakAtWarmUp == 0)
        {
            Failures.Add("the run ended before its warm-up (10 % of the frames, and every screen shown once)");
            return;
        }
        if (PeakAtEnd > PeakAtWarmUp * 1.10)
        {
            Failures.Add($"the peak working set grew from {Mb(PeakAtWarmUp)} at frame {WarmUpFrame} to {Mb(PeakAtEnd)} at the end (more than 10 %)");
        }
    }

    internal static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>The report: frames per screen, events, memory, the log, failures.</summary>
    public void Report(TextWriter w)
    {
        w.WriteLine($"soak: seed {_options.Seed}, {FramesRun} frames ({(FramesRun / 60.0 / 60.0).ToString("0.0", CultureInfo.InvariantCulture)} minutes of play), {Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s, level: {(_options.RealLevel ? "the game's own" : "the soak level")}");
        w.WriteLine("frames per screen:");
        foreach (string s in SoakTally.RequiredScreens.Concat(Tally.Screens.Keys.Except(SoakTally.RequiredScreens)))
        {
            w.WriteLine($"  {s,-18} {Tally.Screens.GetValueOrDefault(s),9}");
        }
        w.WriteLine("events:");
        foreach (string e in SoakTally.RequiredEvents.Concat(Tally.Events.Keys.Except(SoakTally.RequiredEvents)))
        {
            w.WriteLine($"  {e,-28} {Tally.Events.GetValueOrDefault(e),6}");
        }
        w.WriteLine($"memory: peak working set {Mb(PeakAtWarmUp)} at frame {WarmUpFrame}, {Mb(PeakAtEnd)} at the end");
        foreach ((long frame, long ws, long peak, long managed) in _memory)
        {
            w.WriteLine($"  frame {frame,8}: working set {Mb(ws),9}, peak {Mb(peak),9}, managed heap {Mb(managed),9}");
        }
        w.WriteLine($"log: {_errors.Count} error line(s), {_warnings.Values.Sum()} warning line(s)");
        foreach ((string kind, int n) in _warnings)
        {
            w.WriteLine($"  warning x{n}: {kind}");
        }
        if (Passed)
        {
            w.WriteLine("soak passed");
            return;
        }
        w.WriteLine($"soak FAILED ({Failures.Count}):");
        foreach (string f in Failures.Take(60))
        {
            w.WriteLine($"  {f}");
        }
    }
}
