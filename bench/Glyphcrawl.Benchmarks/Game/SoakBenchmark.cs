using System.Diagnostics;
using Glyphcrawl.Backend.Raylib.Host;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Game.Tests.Perf;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>
/// Memory over a long run: the busy game scene (30 live enemies, the autopilot playing, the player
/// kept in the run) for ten minutes of play, headless (ten minutes of game time at 60 frames a second,
/// as fast as it goes) or in a window (ten minutes of wall time, vsync off). Every minute it notes the
/// working set, the managed heap and the collections so far; at the end the peak working set and how
/// much the working set grew after the first minute. Run with
/// `dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- soak [--minutes N] [--window] [--new-runs]`
/// (the window run under `xvfb-run -a -s "-screen 0 1280x720x24"`).
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int minutes = a.Int("--minutes", 10);
        bool window = a.Flag("--window");
        bool newRuns = a.Flag("--new-runs");
        RaylibRenderer? renderer = null;
        if (window)
        {
            WindowHost.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Title = "glyphcrawl soak" });
            RL.SetTargetFPS(0);
            renderer = new RaylibRenderer();
        }
        try
        {
            using var game = new BusyGame(enemies: 30, autopilot: true, renderer: renderer == null ? null : _ => renderer, endless: !newRuns);
            Console.WriteLine($"soak: busy game scene{(window ? " in a window (software GL where under Xvfb)" : " headless")}, {minutes} minutes of {(window ? "wall time" : "play at 60 frames/s")}");
            Console.WriteLine($"{"minute",6} {"frames",8} {"working set MB",15} {"managed MB",11} {"gen0/1/2",10} {"live enemies",13} {"runs ended",11}");
            using var self = Process.GetCurrentProcess();
            var wall = Stopwatch.StartNew();
            var sets = new List<double>();
            long frames = 0;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            for (int m = 1; m <= minutes; m++)
            {
                if (window)
                {
                    while (wall.Elapsed.TotalMinutes < m && !RL.WindowShouldClose())
                    {
                        game.Frame();
                        frames++;
                    }
                }
                else
                {
                    for (int i = 0; i < 3600; i++)
                    {
                        game.Frame();
                        frames++;
                    }
                }
                self.Refresh();
                double ws = self.WorkingSet64 / 1048576.0;
                sets.Add(ws);
                Console.WriteLine($"{m,6} {frames,8} {ws,15:0.0} {GC.GetTotalMemory(false) / 1048576.0,11:0.0} {$"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}",10} {game.LiveEnemies,13} {game.RunsEnded,11}");
            }
            self.Refresh();
            double after = sets.Count > 1 ? sets.Skip(1).Max() - sets[0] : 0;
            Console.WriteLine($"peak working set {self.PeakWorkingSet64 / 1048576.0:0.0} MB; working set after the first minute grew by at most {after:0.0} MB; collections {GC.CollectionCount(0) - g0} over {frames} frames in {wall.Elapsed.TotalSeconds:0} s");
        }
        finally
        {
            if (window)
            {
                RL.CloseWindow();
            }
        }
        return 0;
    }
}
