using System.Collections.Concurrent;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Window.Tests;

/// <summary>
/// One window for the in-process render tests. GL calls must come from the thread that made the
/// context, so every piece of work runs on one dedicated thread.
/// </summary>
public sealed class RenderWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private bool _open;

    public RenderWindow()
    {
        _thread = new Thread(() =>
        {
            foreach (Action a in _work.GetConsumingEnumerable())
            {
                a();
            }
        })
        { IsBackground = true, Name = "gl" };
        _thread.Start();
    }

    /// <summary>Where the tests write their screenshots.</summary>
    public static string ShotDirectory
    {
        get
        {
            string dir = Environment.GetEnvironmentVariable("GLYPHCRAWL_SHOTS") ?? Path.Combine(Path.GetTempPath(), "glyphcrawl-shots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public T Invoke<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                if (!_open)
                {
                    RL.SetTraceLogLevel(TraceLogLevel.Warning);
                    RL.SetConfigFlags(ConfigFlags.ResizableWindow);
                    RL.InitWindow(640, 360, "glyphcrawl render tests");
                    _open = RL.IsWindowReady();
                    if (!_open)
                    {
                        throw new InvalidOperationException("no window could be opened");
                    }
                }
                done.SetResult(f());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Invoke(Action a) => Invoke(() =>
    {
        a();
        return 0;
    });

    /// <summary>A host drawing through a fresh renderer into an off-screen frame of the given size.</summary>
    public static (EngineHost Host, RaylibRenderer Renderer) CreateHost(int width, int height, int quality = 3)
    {
        var config = new GameConfig();
        var renderer = new RaylibRenderer(GameShaders.For(config.AssetsDirectory).Find) { OffscreenSize = (width, height) };
        var host = new EngineHost(GameHost.WithGameDefaults(new HostOptions { Renderer = _ => renderer, LogToStandardError = false, RngSeed = 7, ScreenWidth = width, ScreenHeight = height }, config));
        host.SetQualityLevel(quality);
        return (host, renderer);
    }

    /// <summary>Loads a scene built by <paramref name="build"/> into <paramref name="host"/>.</summary>
    public static void Load(EngineHost host, Action<Scene> build)
    {
        host.Scenes.Register(new SceneDefinition(50, "render-test", build));
        host.LoadFirstScene("render-test");
    }

    /// <summary>Runs frames and writes the last one to <paramref name="path"/>.</summary>
    public static void Shoot(EngineHost host, RaylibRenderer renderer, int frames, string path)
    {
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1)
            {
                renderer.CaptureNextFrame(path);
            }
            host.Frame(1f / 60f);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            Invoke(() => RL.CloseWindow());
        }
        _work.CompleteAdding();
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<RenderWindow>
{
}
