using System.Diagnostics;
using Glyphcrawl.Backend.Raylib.Host;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Perf;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>
/// The window frame of the game scene (level seed 7, the player at the entrance looking into the
/// level, the director off so the picture holds still) through each character pass and through none,
/// side by side with the bare twin (<see cref="BareTwin"/>) drawing the same meshes in the same window:
/// straight into the window, through a picture, and through one full-screen pass. Batches of every
/// variant take turns (A B A B ...), so that a machine busy with other work slows them alike; the
/// medians and the ratios come from all batches. Vsync is off; each frame ends when the GPU is done.
/// Run with `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Glyphcrawl.Benchmarks -- frame
/// [--frames N] [--rounds N] [--window WxH] [--quality N] [--profile]`.
/// </summary>
public static class FrameBenchmark
{
    private static readonly (string Name, Func<Camera, Material?> Material)[] Passes =
    {
        (nameof(ASCII), c => c.SceneObject.GetComponent<ASCII>()?.mat),
        (nameof(ASCIIRendering), c => c.SceneObject.GetComponent<ASCIIRendering>()?.m_ASCII),
        (nameof(ASCIIShaderMovie), c => c.SceneObject.GetComponent<ASCIIShaderMovie>()?.material),
        (nameof(AsciiArtFx), c => c.SceneObject.GetComponent<AsciiArtFx>()?.material),
    };

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args);
        int frames = a.Int("--frames", 60);
        int rounds = a.Int("--rounds", 6);
        int warmup = a.Int("--warmup", 5);
        int quality = a.Int("--quality", -1);
        (int w, int h) = ParseSize(a.Text("--window") ?? "1280x720");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("the frame benchmark needs a display: run it under xvfb-run");
            return 1;
        }
        WindowHost.Open(new WindowOptions { Width = w, Height = h, VSync = false, Title = "glyphcrawl frame benchmark" });
        RL.SetTargetFPS(0);
        if (!GpuSync.Available)
        {
            Console.Error.WriteLine("warning: no GL finish call found; frame times are submission times");
        }
        try
        {
            var renderer = new RaylibRenderer { DrawnMeshes = new List<MeshRenderer>() };
            using var game = new BusyGame(enemies: 0, recorded: 0, autopilot: false, renderer: _ => renderer, quality: quality, director: false);
            Camera cam = game.Host.MainCamera ?? throw new InvalidOperationException("no camera");
            // Into the level, away from the gate.
            game.Player.Transform.Rotation = MathUtil.Euler(0, 0, 0);
            var variants = new List<Variant>();
            BareTwin plain = Settle(game, renderer, cam, null);
            variants.Add(new Variant("twin, straight to the window", null, () => plain.Frame(BareTwin.Route.Straight)));
            variants.Add(new Variant("twin, through a picture", null, () => plain.Frame(BareTwin.Route.Picture)));
            variants.Add(new Variant("game, no pass", "twin, through a picture", () => game.Frame(), () => Select(cam, null)));
            var twins = new List<BareTwin> { plain };
            foreach ((string name, Func<Camera, Material?> material) in Passes)
            {
                BareTwin twin = Settle(game, renderer, cam, name, material);
                twins.Add(twin);
                string twinName = $"twin, one pass ({name})";
                variants.Add(new Variant(twinName, null, () => twin.Frame(BareTwin.Route.OnePass)));
                variants.Add(new Variant($"game, {name}", twinName, () => game.Frame(), () => Select(cam, name)));
            }
            Console.WriteLine($"game scene, level seed {BusyGame.LevelSeed}, window {w}x{h}, quality {game.Host.QualityLevel}, picture {renderer.LastPictureSize.Width}x{renderer.LastPictureSize.Height}: " +
                $"{plain.MeshCount} meshes drawn, {plain.PointLights} point lights; {rounds} rounds of {frames} frames per variant (software GL where under Xvfb)");

            for (int r = 0; r < rounds; r++)
            {
                foreach (Variant v in variants)
                {
                    v.Prepare?.Invoke();
                    for (int i = 0; i < warmup; i++)
                    {
                        v.Frame();
                        GpuSync.Finish();
                    }
                    for (int i = 0; i < frames; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        v.Frame();
                        GpuSync.Finish();
                        v.Times.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
                    }
                }
            }
            Report(variants);
            if (a.Text("--shots") is { } shots)
            {
                Shoot(variants, shots);
            }
            if (a.Flag("--profile"))
            {
                Profile(game, cam, frames * 2);
            }
            twins.ForEach(t => t.Dispose());
        }
        finally
        {
            RL.CloseWindow();
        }
        return 0;
    }

    /// <summary>One picture of each variant as PNG, to see that the twin draws what the game draws.</summary>
    private static void Shoot(List<Variant> variants, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (Variant v in variants)
        {
            v.Prepare?.Invoke();
            v.Frame();
            v.Frame();
            Raylib_cs.Image img = RL.LoadImageFromScreen();
            string file = Path.Combine(folder, new string(v.Name.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()) + ".png");
            RL.ExportImage(img, file);
            RL.UnloadImage(img);
        }
        Console.WriteLine($"pictures of every variant in {folder}");
    }

    /// <summary>Selects the pass, lets the game draw a few frames with it, and takes the twin of what it draws.</summary>
    private static BareTwin Settle(BusyGame game, RaylibRenderer renderer, Camera cam, string? pass, Func<Camera, Material?>? material = null)
    {
        Select(cam, pass);
        for (int i = 0; i < 30; i++)
        {
            game.Frame();
        }
        return BareTwin.Capture(game.Host, cam, renderer.DrawnMeshes!, material?.Invoke(cam));
    }

    /// <summary>Turns on exactly the named character pass (none for null), as the options do.</summary>
    private static void Select(Camera cam, string? pass)
    {
        foreach (Component c in cam.SceneObject.Components)
        {
            if (c is Behaviour b && Array.Exists(Passes, p => p.Name == b.GetType().Name))
            {
                b.Enabled = b.GetType().Name == pass;
            }
        }
    }

    private static void Report(List<Variant> variants)
    {
        Console.WriteLine();
        Console.WriteLine($"{"variant",-36} {"median ms",10} {"ratio",14}");
        foreach (Variant v in variants)
        {
            double median = Stats.Median(v.Times);
            string ratio = string.Empty;
            if (v.Against != null)
            {
                Variant twin = variants.Single(x => x.Name == v.Against);
                ratio = $"{Stats.F(median / Stats.Median(twin.Times))} x twin";
            }
            Console.WriteLine($"{v.Name,-36} {Stats.Ms(median),10} {ratio,14}");
        }
        double straight = Stats.Median(variants[0].Times);
        Console.WriteLine();
        foreach (Variant v in variants.Where(x => x.Name.StartsWith("game", StringComparison.Ordinal)))
        {
            Console.WriteLine($"{v.Name,-36} {Stats.F(Stats.Median(v.Times) / straight)} x the twin straight to the window");
        }
    }

    /// <summary>The game's frame profiler over each variant of the game, after the timed batches (its waits for the GPU slow the frame).</summary>
    private static void Profile(BusyGame game, Camera cam, int frames)
    {
        foreach (string? pass in new string?[] { null }.Concat(Passes.Select(p => (string?)p.Name)))
        {
            Select(cam, pass);
            game.Frames(10);
            Engine.Diagnostics.FrameProfiler profiler = game.Host.Profiler;
            profiler.Reset();
            profiler.Sync = GpuSync.Finish;
            profiler.Enabled = true;
            game.Frames(frames);
            profiler.Enabled = false;
            Console.WriteLine();
            Console.WriteLine($"game, {pass ?? "no pass"}: " + profiler.Report());
        }
    }

    private static (int, int) ParseSize(string text)
    {
        string[] parts = text.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Variant
    {
        public Variant(string name, string? against, Action frame, Action? prepare = null)
        {
            Name = name;
            Against = against;
            Frame = frame;
            Prepare = prepare;
        }

        public string Name { get; }

        public string? Against { get; }

        public Action Frame { get; }

        public Action? Prepare { get; }

        public List<double> Times { get; } = new();
    }
}
