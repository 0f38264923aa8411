namespace Glyphcrawl.Engine.Core;

/// <summary>A scene the game can load: an index, a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<Scene> Build)
{
    /// <summary>
    /// Work that can be done before the scene is built (reading and preparing its assets), in steps. A
    /// background load runs one step a frame, so its progress is real and the frames go on meanwhile; an
    /// immediate load leaves the work to the builder.
    /// </summary>
    public IReadOnlyList<Action> Preload { get; init; } = Array.Empty<Action>();
}

/// <summary>Progress of a background scene load, polled once a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition? target)
    {
        Target = target;
    }

    internal SceneDefinition? Target { get; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The scene name or index was unknown; nothing will be loaded.</summary>
    public bool Failed => Target == null;
}

/// <summary>
/// The registry of scenes by index and by name, and scene changes. A load requested during a frame
/// replaces the scene at the end of that frame; objects marked to survive move into the new scene.
/// A scene name only selects a registered scene: it is never used as a file path.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly List<SceneDefinition> _definitions = new();
    private SceneDefinition? _pending;
    private SceneLoadOperation? _background;

    /// <summary>Frames a background load takes at the least, so its progress can be seen.</summary>
    public int BackgroundLoadFrames { get; set; } = 4;

    private int _backgroundFrames;
    private int _backgroundSteps;

    internal SceneManager(EngineHost host)
    {
        _host = host;
    }

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    /// <summary>
    /// Raised when a scene is asked for that will load at the end of this frame. The frame is still
    /// drawn first, so whatever a listener adds to the current scene (a loading notice) stays on the
    /// screen while the new scene builds.
    /// </summary>
    public event Action<SceneDefinition>? LoadRequested;

    public Scene? Current { get; private set; }

    /// <summary>The number of scene loads so far (the first load counts).</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Why the scene loaded last did not build as it should, or null: its builder threw, or the builder
    /// reported a failure it handled itself (<see cref="ReportBuildError"/>).
    /// </summary>
    public string? BuildError { get; private set; }

    /// <summary>Records that the scene being built failed, although its builder went on (with an error screen, say).</summary>
    public void ReportBuildError(string message) => BuildError ??= message;

    public void Register(SceneDefinition definition)
    {
        if (_definitions.Any(d => d.Index == definition.Index || d.Name == definition.Name))
        {
            throw new InvalidOperationException($"scene {definition.Index} '{definition.Name}' is registered twice");
        }
        _definitions.Add(definition);
    }

    public SceneDefinition? Lookup(int index) => _definitions.FirstOrDefault(d => d.Index == index);

    public SceneDefinition? Lookup(string name) => _definitions.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    /// <summary>Loads scene <paramref name="index"/> at the end of this frame. Unknown: logged, nothing changes.</summary>
    public bool LoadScene(int index)
    {
        SceneDefinition? d = Lookup(index);
        if (d == null)
        {
            _host.Log.Error($"Cannot load scene {index}: no scene has that index (known: {Known()})");
            return false;
        }
        Request(d);
        return true;
    }

    public bool LoadScene(string name)
    {
        SceneDefinition? d = Lookup(name);
        if (d == null)
        {
            _host.Log.Error($"Cannot load scene \"{Sanitize(name)}\": no scene has that name (known: {Known()})");
            return false;
        }
        Request(d);
        return true;
    }

    /// <summary>Reloads the scene that is loaded now, at the end of this frame.</summary>
    public void ReloadCurrent()
    {
        if (Current != null && Lookup(Current.BuildIndex) is SceneDefinition d)
        {
            Request(d);
        }
    }

    private void Request(SceneDefinition d)
    {
        _pending = d;
        LoadRequested?.Invoke(d);
    }

    /// <summary>Starts loading a scene in the background; poll the operation once a frame.</summary>
    public SceneLoadOperation LoadSceneInBackground(string name)
    {
        SceneDefinition? d = Lookup(name);
        if (d == null)
        {
            _host.Log.Error($"Cannot load scene \"{Sanitize(name)}\" in the background: no scene has that name (known: {Known()})");
            return new SceneLoadOperation(null);
        }
        _background = new SceneLoadOperation(d);
        _backgroundFrames = 0;
        _backgroundSteps = 0;
        return _background;
    }

    /// <summary>Builds a scene now (start-up and tests).</summary>
    public Scene LoadNow(SceneDefinition d)
    {
        _host.MakeCurrent();
        List<SceneObject> survivors = new();
        List<(SceneObject Obj, double Remaining)> survivorDestroys = new();
        if (Current != null)
        {
            survivors = Current.Unload(out survivorDestroys);
        }
        _host.DisposePhysics(Current);
        var scene = new Scene(_host, d.Name, d.Index);
        Current = scene;
        BuildError = null;
        LoadCount++;
        _host.CreatePhysics(scene);
        scene.BeginBuild();
        try
        {
            foreach (SceneObject s in survivors)
            {
                scene.AdoptSurvivor(s);
            }
            foreach ((SceneObject obj, double remaining) in survivorDestroys)
            {
                scene.AdoptDelayedDestroy(obj, remaining);
            }
            d.Build(scene);
        }
        catch (Exception e)
        {
            // A broken scene builder leaves what it built so far; the game goes on.
            _host.Log.Error($"Scene {d.Index} \"{d.Name}\" failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            ReportBuildError($"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            scene.EndBuild();
        }
        _host.Log.Info($"Scene {d.Index} \"{d.Name}\" loaded");
        return scene;
    }

    /// <summary>End of frame: advance a background load and apply a pending change.</summary>
    internal void ApplyPending()
    {
        if (_background != null)
        {
            _backgroundFrames++;
            IReadOnlyList<Action> steps = _background.Target!.Preload;
            if (_backgroundSteps < steps.Count)
            {
                RunPreloadStep(_background.Target, steps[_backgroundSteps]);
                _backgroundSteps++;
            }
            float work = steps.Count == 0 ? 1f : _backgroundSteps / (float)steps.Count;
            float time = Math.Min(1f, _backgroundFrames / (float)Math.Max(1, BackgroundLoadFrames));
            _background.Progress = 0.9f * Math.Min(work, time);
            if (_backgroundSteps >= steps.Count && _backgroundFrames >= BackgroundLoadFrames)
            {
                _background.Progress = 1f;
                _background.IsDone = true;
                _pending = _background.Target;
                _background = null;
            }
        }
        if (_pending != null)
        {
            SceneDefinition d = _pending;
            _pending = null;
            LoadNow(d);
        }
    }

    private void RunPreloadStep(SceneDefinition d, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            // The builder does the same work again and reports what it cannot do.
            _host.Log.Error($"Preparing scene {d.Index} \"{d.Name}\" failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private string Known() => string.Join(", ", _definitions.Select(d => $"{d.Index} \"{d.Name}\""));

    private static string Sanitize(string s)
    {
        var chars = s.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return new string(chars);
    }
}
