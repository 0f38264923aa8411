using System.Diagnostics;
using Glyphcrawl.Game.Tests.Perf;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>
/// The game scene headless with 30 live enemies, 200 recorded objects (where the game has replay
/// recorders) and the autopilot playing: frames per second of wall time (and so how many times
/// faster than real time at 60 frames a second), bytes allocated per frame and collections per minute
/// of play, measured after a warm-up. Run with
/// `dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- headless [--frames N] [--warmup N] [--enemies N] [--recorded N] [--new-runs] [--profile]`.
/// </summary>
public static class HeadlessBenchmark
{
    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int warmup = a.Int("--warmup", 600);
        int frames = a.Int("--frames", 7200);
        int enemies = a.Int("--enemies", 30);
        int recorded = a.Int("--recorded", 200);
        bool autopilot = !a.Flag("--no-autopilot");
        // --new-runs: the level keeps its exit, and a run the autopilot wins or loses is followed by a new one.
        bool newRuns = a.Flag("--new-runs");

        using var game = new BusyGame(enemies, recorded, autopilot, endless: !newRuns);
        Console.WriteLine($"headless game scene: level seed {BusyGame.LevelSeed}, {game.EnemyTarget} enemies kept alive, autopilot {(autopilot ? "on" : "off")}, " +
            (BusyGame.RecordersAvailable ? $"{game.RecordedObjects} recorded objects" : "no replay recorders in this build (measured without recorded objects)"));
        // Warm up for the frames asked and at least a few seconds: the JIT promotes hot code to its
        // optimised tier only after a delay, and a short warm-up would time part of the run unoptimised.
        var settle = Stopwatch.StartNew();
        int warmed = 0;
        while (warmed < warmup || settle.ElapsedMilliseconds < SettleMilliseconds)
        {
            game.Frame();
            warmed++;
        }
        Result r = Measure(game, frames);
        Console.WriteLine($"frames {frames} after {warmed} warm-up frames; live enemies at the end {game.LiveEnemies}; runs ended and begun anew so far {game.RunsEnded}");
        Console.WriteLine($"wall time {Stats.F(r.Seconds, "0.000")} s: {Stats.F(r.Fps, "0")} frames/s = {Stats.F(r.Fps / 60, "0.0")} x real time at 60 frames/s");
        Console.WriteLine($"allocated per frame {Stats.F(r.BytesPerFrame, "0.0")} B (this thread {Stats.F(r.ThreadBytesPerFrame, "0.0")} B)");
        Console.WriteLine($"collections gen0/gen1/gen2 {r.Gen0}/{r.Gen1}/{r.Gen2}: {Stats.F(r.CollectionsPerMinute, "0.00")} per minute of play");
        Console.WriteLine($"median frame {Stats.Ms(r.MedianFrame)} ms, slowest {Stats.Ms(r.SlowestFrame)} ms");
        if (a.Flag("--profile"))
        {
            // A separate stretch: the profiler's own clock reads would slow the timed one.
            game.Host.Profiler.Enabled = true;
            game.Frames(Math.Min(frames, 4096));
            Console.WriteLine(game.Host.Profiler.Report());
        }
        return 0;
    }

    private const int SettleMilliseconds = 4000;

    internal readonly record struct Result(double Seconds, double Fps, double BytesPerFrame, double ThreadBytesPerFrame, int Gen0, int Gen1, int Gen2, double CollectionsPerMinute, double MedianFrame, double SlowestFrame);

    internal static Result Measure(BusyGame game, int frames)
    {
        var times = new List<double>(frames);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long all = GC.GetTotalAllocatedBytes(precise: true);
        long mine = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        long last = 0;
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            long now = total.ElapsedTicks;
            times.Add((now - last) / (double)Stopwatch.Frequency);
            last = now;
        }
        total.Stop();
        long mineAfter = GC.GetAllocatedBytesForCurrentThread();
        long allAfter = GC.GetTotalAllocatedBytes(precise: true);
        int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
        double seconds = total.Elapsed.TotalSeconds;
        double playMinutes = frames / 3600.0;
        // The list of times was sized up front: its own growth is not in the figures.
        return new Result(seconds, frames / seconds, (allAfter - all) / (double)frames, (mineAfter - mine) / (double)frames, d0, d1, d2, d0 / playMinutes, Stats.Median(times), times.Max());
    }
}
