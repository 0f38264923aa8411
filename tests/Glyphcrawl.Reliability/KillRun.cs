using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Headless;

namespace Glyphcrawl.Reliability;

/// <summary>How a kill run is asked for.</summary>
public sealed record KillOptions
{
    public int Kills { get; init; } = 60;

    public int Seed { get; init; } = 1;

    public required string Folder { get; init; }
}

/// <summary>
/// The kill run: the game played by the soak driver in a child process, one thing over and over (buying
/// at the trader, winning, changing options, watching the reward ad), killed with SIGKILL at a random
/// moment of it (mostly just as a write of the settings begins, sometimes at any time). After each kill
/// the game's own program starts on the same settings file: the start must be clean, the file readable,
/// and every change that the journal saw reach the operating system still there.
/// </summary>
public sealed class KillRun
{
    private readonly KillOptions _options;
    private readonly Random _rng;

    public KillRun(KillOptions options)
    {
        _options = options;
        _rng = new Random(options.Seed);
    }

    public List<string> Failures { get; } = new();

    /// <summary>Kills by what the game was doing, and by whether a write was under way.</summary>
    public SortedDictionary<string, int> Kills { get; } = new(StringComparer.Ordinal);

    public int DuringWrite { get; private set; }

    public int BetweenWrites { get; private set; }

    /// <summary>Kills that left a written but not yet renamed save for the next start to finish.</summary>
    public int UnfinishedSaves { get; private set; }

    public int Done => Kills.Values.Sum();

    private string Store => Path.Combine(_options.Folder, "store");

    private string SettingsFile => Path.Combine(Store, "settings.json");

    public int Run(TextWriter report)
    {
        Directory.CreateDirectory(_options.Folder);
        if (Directory.Exists(Store))
        {
            Directory.Delete(Store, recursive: true);
        }
        Directory.CreateDirectory(Store);
        string assets = SoakAssets.Build(_options.Folder);
        // A player with gold in the bank, so that the trader sells from the first kill on.
        File.WriteAllText(SettingsFile, "{ \"Scores\": 100000 }");
        string[] kinds = SoakDriver.KillPlans.Append("any moment").ToArray();
        for (int i = 0; i < _options.Kills; i++)
        {
            string kind = kinds[i % kinds.Length];
            string? problem = KillOnce(kind, _options.Seed * 1000 + i, assets, report);
            if (problem != null)
            {
                Failures.Add($"kill {i + 1} ({kind}): {problem}");
                report.WriteLine($"  kill {i + 1,3} {kind,-14} FAILED: {problem}");
            }
        }
        report.WriteLine($"kills: {Done} ({DuringWrite} while a settings write was under way, {BetweenWrites} between writes; {UnfinishedSaves} left a save for the next start to finish)");
        foreach ((string kind, int n) in Kills)
        {
            report.WriteLine($"  {kind,-16} {n,4}");
        }
        report.WriteLine(Failures.Count == 0 ? "kills passed" : $"kills FAILED ({Failures.Count})");
        return Failures.Count == 0 ? 0 : 1;
    }

    private string? KillOnce(string kind, int seed, string assets, TextWriter report)
    {
        string plan = kind == "any moment" ? SoakDriver.KillPlans[_rng.Next(SoakDriver.KillPlans.Length)] : kind;
        TopUpGold();
        var psi = ChildProcess.Reliability("drive", "--plan", plan, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--dir", Store, "--assets", assets);
        var lines = new List<string>();
        using var gotLine = new SemaphoreSlim(0);
        using Process child = Process.Start(psi)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
                gotLine.Release();
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        if (kind == "any moment")
        {
            Thread.Sleep(_rng.Next(300, 4000));
        }
        else
        {
            // The n-th write begun while doing that thing; the kill follows within a few milliseconds.
            int wanted = _rng.Next(1, 4);
            int seen = 0;
            int read = 0;
            while (seen < wanted)
            {
                if (!gotLine.Wait(TimeSpan.FromSeconds(60)) || child.HasExited)
                {
                    child.Kill();
                    return child.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)
                        ? $"the game ended by itself (exit code {SafeExit(child)})"
                        : $"no write while doing '{kind}' within a minute";
                }
                lock (lines)
                {
                    for (; read < lines.Count; read++)
                    {
                        if (lines[read].StartsWith("begin ", StringComparison.Ordinal) && lines[read].Split(' ')[2] == kind.Replace(' ', '-'))
                        {
                            seen++;
                        }
                    }
                }
            }
            // Half the kills at once (most land inside the write), the others a moment later.
            SpinFor(_rng.Next(2) == 0 ? 0 : _rng.Next(1, 4));
        }
        if (child.HasExited)
        {
            return $"the game ended by itself before the kill (exit code {SafeExit(child)})";
        }
        child.Kill();
        child.WaitForExit();
        if (Directory.EnumerateFiles(Store, "settings.json.tmp-*").Any())
        {
            // A save the killed game had written but not yet renamed over the settings file: the next start finishes it.
            UnfinishedSaves++;
        }
        string[] journal;
        lock (lines)
        {
            journal = lines.ToArray();
        }
        var read2 = SettingsJournal.Read(journal);
        if (read2 == null)
        {
            // Killed before the store opened: nothing was written, the next start must still be clean.
            Count(kind, duringWrite: false);
            return NextStartProblem() ?? FileProblem(out _);
        }
        (Dictionary<string, int> start, List<JournalEntry> entries) = read2.Value;
        bool during = entries.Count > 0 && !entries[^1].Done;
        Count(kind, during);
        if (NextStartProblem() is string bad)
        {
            return bad;
        }
        if (FileProblem(out Dictionary<string, int> file) is string unreadable)
        {
            return unreadable;
        }
        return SettingsJournal.Check(start, entries, file);
    }

    /// <summary>Purchases spend the gold fast: between two runs the player's bank is filled up again when it runs low.</summary>
    private void TopUpGold()
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(SettingsFile)) ?? new();
        if (values.GetValueOrDefault("Scores") < 10_000)
        {
            values["Scores"] = 100_000;
            File.WriteAllText(SettingsFile, JsonSerializer.Serialize(values));
        }
    }

    private void Count(string kind, bool duringWrite)
    {
        Kills[kind] = Kills.GetValueOrDefault(kind) + 1;
        if (duringWrite)
        {
            DuringWrite++;
        }
        else
        {
            BetweenWrites++;
        }
    }

    private static int SafeExit(Process p)
    {
        try
        {
            return p.ExitCode;
        }
        catch (InvalidOperationException)
        {
            return -1;
        }
    }

    private static void SpinFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < milliseconds)
        {
            Thread.SpinWait(20);
        }
    }

    /// <summary>The game's own program started on the settings file: a clean start (no warning or error), its summary line, exit code 0.</summary>
    private string? NextStartProblem()
    {
        (int code, string stdout, string stderr) = ChildProcess.Run(TimeSpan.FromSeconds(60), ChildProcess.Game("--headless", "--scene", "menu", "--frames", "30", "--settings", SettingsFile));
        string[] complaints = stderr.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        if (code != 0 || complaints.Length > 0 || !stdout.Contains("\"frames\":30", StringComparison.Ordinal))
        {
            return $"the next start was not clean (exit code {code}): {string.Join(" | ", complaints.Take(3))}";
        }
        return null;
    }

    /// <summary>The settings file is a whole JSON object of integers, nothing was kept aside as broken and no temporary file is left.</summary>
    private string? FileProblem(out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>();
        string[] left = Directory.EnumerateFiles(Store).Select(Path.GetFileName).Where(n => n!.Contains(".tmp-", StringComparison.Ordinal) || n.Contains(".corrupt-", StringComparison.Ordinal)).ToArray()!;
        if (left.Length > 0)
        {
            return $"after the next start the settings folder holds {string.Join(", ", left)}";
        }
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(SettingsFile)) ?? new();
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return $"the settings file is unreadable: {e.Message}";
        }
    }

    /// <summary>The kill runs' child: the game played by the driver's plan until it is killed, its settings changes journaled on standard output.</summary>
    public static int Drive(string plan, int seed, string folder, string assets)
    {
        var driver = new SoakDriver(seed, SoakDriver.KillPlan(plan)) { Trace = Environment.GetEnvironmentVariable("GLYPHCRAWL_DRIVE_TRACE") == "1" ? Console.Error : null };
        using EngineHost host = SoakRun.MakeHost(driver, Path.Combine(folder, "settings.json"), Path.Combine(folder, "glyphcrawl.log"), assets, seed, listener: null);
        SettingsJournal.Attach(host.Settings, Console.Out, () => driver.Doing);
        if (!host.LoadFirstScene("menu"))
        {
            return 1;
        }
        // Long enough for any one kill; a run that is never killed ends by itself and says so.
        var runner = new HeadlessRunner(host);
        runner.Run(600_000);
        Console.Out.WriteLine("not killed");
        foreach (string failure in driver.Tally.Failures.Take(20))
        {
            Console.Error.WriteLine(failure);
        }
        return 3;
    }
}
