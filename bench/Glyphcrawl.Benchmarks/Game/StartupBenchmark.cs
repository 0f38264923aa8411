using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>
/// Start-up: the time from starting a process to the end of its first frame, seen from outside (the
/// moment the child says so on standard error), for the game binary's headless game scene against the
/// same binary's `--help` (to its exit), and, with a display, for the menu and the game scene in the
/// window against a bare loop of the window library opening the same window. The runs take turns and
/// the medians are reported. Run with `dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- startup [--runs N] [--game PATH]`
/// (under `xvfb-run -a -s "-screen 0 1280x720x24"` for the window figures).
/// </summary>
public static class StartupBenchmark
{
    private const string BareLoopLine = "Start-up: first frame done";

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int runs = a.Int("--runs", 10);
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-startup").FullName;
        // --game PATH measures another build of the game (a published one, say) in place of the one beside the benchmark.
        string game = a.Text("--game") ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "glyphcrawl.exe" : "glyphcrawl");
        string bench = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Glyphcrawl.Benchmarks.exe" : "Glyphcrawl.Benchmarks");
        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string settings = Path.Combine(dir, "settings.json");
        var cases = new List<Case>
        {
            new("game --help (to its exit)", game, new[] { "--help" }, null),
            new("headless game scene, first frame", game, new[] { "--headless", "--scene", "game", "--frames", "1", "--profile", "--settings", settings }, BareLoopLine),
        };
        if (display)
        {
            cases.Add(new("bare loop, first frame", bench, new[] { "bare-loop" }, BareLoopLine));
            cases.Add(new("window menu, first frame", game, new[] { "--frames", "1", "--profile", "--settings", settings }, BareLoopLine));
            cases.Add(new("window game scene, first frame", game, new[] { "--scene", "game", "--frames", "1", "--profile", "--settings", settings }, BareLoopLine));
        }
        // Once each first: the file cache warms and the settings file is made.
        foreach (Case c in cases)
        {
            c.Measure();
        }
        for (int r = 0; r < runs; r++)
        {
            foreach (Case c in cases)
            {
                c.Times.Add(c.Measure());
            }
        }
        Console.WriteLine($"start-up, median of {runs} runs each, taken in turns{(display ? " (window figures from software GL where under Xvfb)" : "; no display, so no window figures")}:");
        foreach (Case c in cases)
        {
            Console.WriteLine($"  {c.Name,-36} {Stats.Median(c.Times) * 1000,8:0.0} ms");
        }
        double help = Stats.Median(cases[0].Times);
        Console.WriteLine($"headless game scene's first frame / --help: {Stats.F(Stats.Median(cases[1].Times) / help)}");
        if (display)
        {
            double bare = Stats.Median(cases[2].Times);
            Console.WriteLine($"menu's first frame / bare loop's: {Stats.F(Stats.Median(cases[3].Times) / bare)}");
            Console.WriteLine($"game scene's first frame in the window / bare loop's: {Stats.F(Stats.Median(cases[4].Times) / bare)}");
        }
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    /// <summary>
    /// The bare loop a start-up is set against: opens the window the game opens, draws one frame, says
    /// so and closes.
    /// </summary>
    public static int BareLoop(string[] args)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(1280, 720, "bare loop");
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.DrawRectangle(100, 100, 200, 100, Color.Red);
        RL.EndDrawing();
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"{BareLoopLine} {since.TotalMilliseconds:0} ms after the process started");
        Console.Error.Flush();
        RL.CloseWindow();
        return 0;
    }

    private sealed class Case
    {
        private readonly string _file;
        private readonly string[] _args;
        private readonly string? _marker;

        public Case(string name, string file, string[] args, string? marker)
        {
            Name = name;
            _file = file;
            _args = args;
            _marker = marker;
        }

        public string Name { get; }

        public List<double> Times { get; } = new();

        /// <summary>Seconds from the start of the process to its marker line (or its exit when it has none).</summary>
        public double Measure()
        {
            var psi = new ProcessStartInfo(_file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in _args)
            {
                psi.ArgumentList.Add(arg);
            }
            long marked = 0;
            var clock = Stopwatch.StartNew();
            using Process p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, e) =>
            {
                if (_marker != null && e.Data != null && e.Data.StartsWith(_marker, StringComparison.Ordinal))
                {
                    Interlocked.CompareExchange(ref marked, clock.ElapsedTicks, 0);
                }
            };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException(Name);
            }
            long end = clock.ElapsedTicks;
            p.WaitForExit();
            long at = _marker == null ? end : Interlocked.Read(ref marked);
            if (at == 0)
            {
                throw new InvalidOperationException($"{Name}: the process never said its first frame was done (exit code {p.ExitCode})");
            }
            return at / (double)Stopwatch.Frequency;
        }
    }
}
