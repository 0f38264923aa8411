using BenchmarkDotNet.Attributes;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Testing;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Glyphcrawl.Benchmarks;

/// <summary>
/// The console rebuild: 120 × 120 cells of 8 × 8 glyphs (a 960 × 960 image), after one changed cell.
/// </summary>
[MemoryDiagnoser]
public class RenderConsoleBenchmarks
{
    private TestHost _t = null!;
    private ASCII _ascii = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestHost();
        (Texture2D font, string mapping) = RenderAssets.FallbackFont();
        _t.Load(scene =>
        {
            SceneObject cam = scene.Create("cam");
            cam.AddComponent(new Camera());
            _ascii = cam.AddComponent(new ASCII { bitmapFont = font, characterMapping = mapping, lookupChars = RenderAssets.LookupRamp, columns = 120, rows = 120 });
        });
        _t.Step();
        for (int r = 0; r < 120; r++)
        {
            _ascii.PutString(new string('#', 60) + new string('.', 60), Color.Green, 0, r);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _t.Dispose();

    [Benchmark(Description = "console rebuild, 120x120 cells of 8x8")]
    public void Rebuild()
    {
        _ascii.PutChar((_n++ & 1) == 0 ? '@' : ' ', Color.Red, 3, 3);
        _ascii.RenderOverlay();
    }
}

/// <summary>
/// Frame cost of the test room in a window (1280 × 720, off-screen frame, no vsync): without any
/// pass (the baseline) and with the ASCII pass; BenchmarkDotNet's ratio column gives the ratio.
/// Needs a display (run under xvfb-run); without one the setup says so and the run fails.
/// </summary>
public class RenderFrameBenchmarks
{
    private EngineHost _host = null!;
    private ASCII _ascii = null!;

    [GlobalSetup(Target = nameof(NoPass))]
    public void SetupPlain() => Setup(false);

    [GlobalSetup(Target = nameof(AsciiPass))]
    public void SetupAscii() => Setup(true);

    private void Setup(bool asciiPass)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("the frame benchmark needs a display: run it under xvfb-run");
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "glyphcrawl frame benchmark");
        RL.SetTargetFPS(0);
        var config = new GameConfig();
        var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (1280, 720) };
        _host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, LogToStandardError = false, RngSeed = 3 }, config));
        _host.Scenes.Register(new SceneDefinition(50, "room", scene =>
        {
            SceneObject cam = RenderTestScene.BuildWithPasses(scene, config);
            _ascii = cam.GetComponent<ASCII>()!;
            scene.Create("Overlay").AddComponent(new OverlayTest());
        }));
        _host.LoadFirstScene("room");
        _ascii.Enabled = asciiPass;
        for (int i = 0; i < 10; i++)
        {
            _host.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        RL.CloseWindow();
    }

    [Benchmark(Baseline = true, Description = "room frame, no pass")]
    public void NoPass() => Frame();

    [Benchmark(Description = "room frame, ASCII pass")]
    public void AsciiPass() => Frame();

    private void Frame()
    {
        _host.Frame(1f / 60f);
        // Wait for the GPU, so the time is the frame's and not only its submission.
        Image img = RL.LoadImageFromScreen();
        RL.UnloadImage(img);
    }
}
