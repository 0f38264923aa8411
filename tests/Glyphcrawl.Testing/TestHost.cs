using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Testing;

/// <summary>
/// A headless host for tests and benchmarks: fixed frame time, scripted input, settings in memory
/// (or in a temporary file), log lines captured.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<string> _log = new();

    public TestHost(HostOptions? options = null, float frameTime = 1f / 60f)
    {
        Input = new ScriptedInput();
        options ??= new HostOptions();
        Action<LogLevel, string> capture = (level, line) =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
            options.LogListener?.Invoke(level, line);
        };
        Host = new EngineHost(options with
        {
            LogListener = capture,
            LogToStandardError = false,
            RngSeed = options.RngSeed ?? 1,
            Input = options.Input ?? Input,
        });
        FrameTime = frameTime;
    }

    public EngineHost Host { get; }

    public ScriptedInput Input { get; }

    public float FrameTime { get; set; }

    public Scene Scene => Host.Scene ?? throw new InvalidOperationException("no scene loaded");

    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    /// <summary>Registers and loads a scene built by <paramref name="build"/>.</summary>
    public Scene Load(Action<Scene> build, string name = "test", int index = 99)
    {
        if (Host.Scenes.Lookup(index) == null)
        {
            Host.Scenes.Register(new SceneDefinition(index, name, build));
        }
        return Host.Scenes.LoadNow(Host.Scenes.Lookup(index)!);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose()
    {
        Host.Dispose();
    }
}
