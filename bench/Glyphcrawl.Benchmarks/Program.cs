using BenchmarkDotNet.Running;
using Glyphcrawl.Benchmarks.Game;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// Runs the benchmarks. `-- frame`, `-- headless`, `-- startup` and `-- soak` are the whole-game
/// benchmarks (see the README's benchmark section); anything else goes to BenchmarkDotNet, e.g.
/// `dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- --filter '*'`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : string.Empty;
        string[] rest = args.Length > 0 ? args[1..] : args;
        switch (mode)
        {
            case "frame":
                return FrameBenchmark.Run(rest);
            case "startup":
                return StartupBenchmark.Run(rest);
            case "bare-loop":
                return StartupBenchmark.BareLoop(rest);
            case "soak":
                return SoakBenchmark.Run(rest);
            case "headless":
                return HeadlessBenchmark.Run(rest);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
