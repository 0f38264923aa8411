using System.Diagnostics;
using System.Text.Json;

namespace Glyphcrawl.Reliability;

/// <summary>What one fault run ended in.</summary>
public sealed record FaultResult(string Fault, string Outcome, string Detail)
{
    public bool Failed => Outcome == "FAILED";
}

/// <summary>
/// The fault runs: the game's own program started the way a player starts it, each time with one fault
/// in its way (no audio device, no display, a data folder that cannot be written, a full disk, a missing
/// or broken asset, the window closed at a bad moment). Each must end in one clear message and the game
/// going on, or in a clean exit with a non-zero code; nothing stored may be lost.
/// </summary>
public sealed partial class FaultRun
{
    /// <summary>Lines a window run may print whatever the fault: the machine's lack of a sound card and a slow first frame on a software display.</summary>
    private static readonly string[] Benign = { "warning: No audio device: the game runs without sound", "warning: Running slowly:" };

    private readonly string _folder;
    private readonly List<FaultResult> _results = new();

    public FaultRun(string folder) => _folder = folder;

    public IReadOnlyList<FaultResult> Results => _results;

    public int Run(TextWriter report)
    {
        Directory.CreateDirectory(_folder);
        var cases = new (string Name, Func<string, FaultResult> Run)[]
        {
            ("no display: DISPLAY not set", NoDisplayUnset),
            ("no display: DISPLAY names no server", NoDisplayServer),
            ("no audio device (window)", NoAudioDevice),
            ("data folder that cannot be written", UnwritableFolder),
            ("full disk for the settings and the log", FullDisk),
            ("shader missing", ShaderMissing),
            ("shader that does not compile (window)", ShaderBroken),
            ("font image missing", FontMissing),
            ("font image not a PNG", FontBroken),
            ("level file missing", LevelMissing),
            ("level file broken", LevelBroken),
            ("ad configuration broken", AdsBroken),
            ("sound file", NoSoundFiles),
            ("window closed during a scene load", WindowClosedDuringLoad),
            ("window closed during an ad", WindowClosedDuringAd),
        };
        foreach ((string name, Func<string, FaultResult> run) in cases)
        {
            string dir = Path.Combine(_folder, new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()));
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
            Directory.CreateDirectory(dir);
            FaultResult r;
            try
            {
                r = run(dir);
            }
            catch (Exception e)
            {
                r = new FaultResult(name, "FAILED", $"the fault run itself failed: {e.GetType().Name}: {e.Message}");
            }
            r = r with { Fault = name };
            _results.Add(r);
            report.WriteLine($"  {name,-42} {r.Outcome,-8} {r.Detail}");
        }
        int failed = _results.Count(r => r.Failed);
        int skipped = _results.Count(r => r.Outcome == "skipped");
        int notApplicable = _results.Count(r => r.Outcome == "n/a");
        report.WriteLine($"faults: {_results.Count - notApplicable} tried, {_results.Count - failed - skipped - notApplicable} passed, {skipped} skipped, {failed} failed ({notApplicable} not applicable)");
        report.WriteLine(failed == 0 ? "faults passed" : "faults FAILED");
        return failed == 0 ? 0 : 1;
    }

    private static FaultResult Pass(string detail) => new(string.Empty, "passed", detail);

    private static FaultResult Fail(string detail) => new(string.Empty, "FAILED", detail);

    private static FaultResult Skip(string why) => new(string.Empty, "skipped", why);

    private static FaultResult NotApplicable(string why) => new(string.Empty, "n/a", why);

    /// <summary>The lines of standard error that complain (warnings, errors, the program's own messages), less the benign ones.</summary>
    private static List<string> Complaints(string stderr, bool window) =>
        stderr.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("glyphcrawl:", StringComparison.Ordinal))
            .Where(l => !window || !Benign.Any(b => l.StartsWith(b, StringComparison.Ordinal)))
            .ToList();

    /// <summary>
    /// The run ended as a fault must: with the exit code asked for and exactly the messages expected (each
    /// naming its fault, in that order), no other complaint.
    /// </summary>
    private static FaultResult Expect((int Code, string StdOut, string StdErr) run, int code, string[] messages, bool window = false, Func<string?>? more = null)
    {
        List<string> complaints = Complaints(run.StdErr, window);
        if (run.Code != code)
        {
            return Fail($"exit code {run.Code}, not {code}: {string.Join(" | ", complaints.Take(3))}");
        }
        // Each message expected once, in any order (standard error shows a log line before the log says it cannot store it).
        var left = new List<string>(complaints);
        bool match = complaints.Count == messages.Length && messages.All(m => left.Remove(left.FirstOrDefault(c => c.Contains(m, StringComparison.Ordinal)) ?? "\0none"));
        if (!match)
        {
            return Fail($"messages [{string.Join(" | ", complaints.Take(4))}], expected [{string.Join(" | ", messages)}]");
        }
        if (more?.Invoke() is string problem)
        {
            return Fail(problem);
        }
        return Pass($"exit {code}: {string.Join(" | ", complaints.Select(Short))}");
    }

    private static string Short(string line) => line.Length > 240 ? line[..240] + "…" : line;

    private static (int Code, string StdOut, string StdErr) Game(IDictionary<string, string?>? env, params string[] args)
    {
        ProcessStartInfo psi = ChildProcess.Game(args);
        foreach ((string k, string? v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        return ChildProcess.Run(TimeSpan.FromSeconds(120), psi);
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string Settings(string dir) => Path.Combine(dir, "settings.json");

    /// <summary>The settings file still holds what it held before the run (the player's gold), whole.</summary>
    private static Func<string?> Kept(string file, int scores) => () =>
    {
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(file));
            return values?.GetValueOrDefault("Scores") == scores ? null : $"the settings file lost the gold: {File.ReadAllText(file)}";
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return $"the settings file is unreadable after the run: {e.Message}";
        }
    };

    // ---- displays and devices ----

    private FaultResult NoDisplayUnset(string dir) =>
        Expect(Game(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "30", "--settings", Settings(dir)), 1, new[] { "glyphcrawl: no display: run with --headless, or under a display server (DISPLAY is not set)" });

    private FaultResult NoDisplayServer(string dir) =>
        Expect(Game(new Dictionary<string, string?> { ["DISPLAY"] = ":97", ["WAYLAND_DISPLAY"] = null }, "--frames", "30", "--settings", Settings(dir)), 1, new[] { "glyphcrawl: no display: run with --headless, or under a display server (cannot connect to DISPLAY=:97)" });

    private FaultResult NoAudioDevice(string dir)
    {
        if (!HasDisplay)
        {
            return Skip("needs a display (run under xvfb-run)");
        }
        // Whatever sound card the machine has, the sound libraries are told of none.
        string empty = Path.Combine(dir, "no-sound.conf");
        File.WriteAllText(empty, string.Empty);
        var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = empty, ["PULSE_SERVER"] = "unix:/nonexistent", ["JACK_NO_START_SERVER"] = "1" };
        string shot = Path.Combine(dir, "shot.png");
        (int Code, string StdOut, string StdErr) run = Game(env, "--frames", "120", "--settings", Settings(dir), "--screenshot", shot);
        int said = Complaints(run.StdErr, window: false).Count(l => l == Benign[0]);
        List<string> others = Complaints(run.StdErr, window: true);
        if (run.Code != 0 || said != 1 || others.Count > 0)
        {
            return Fail($"exit code {run.Code}, the audio warning said {said} time(s), other messages [{string.Join(" | ", others)}]");
        }
        return File.Exists(shot) ? Pass($"exit 0: {Benign[0]}; played to its last frame") : Fail("the game did not go on to its last frame (no screenshot)");
    }
}
