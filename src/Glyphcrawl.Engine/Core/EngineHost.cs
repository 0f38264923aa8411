using System.Numerics;
using System.Text;
using System.Text.Json;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Audio;
using Glyphcrawl.Engine.Diagnostics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Engine.Stereo;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Engine.Core;

/// <summary>What a host is made of; every part has a headless default.</summary>
public sealed record HostOptions
{
    /// <summary>Settings file; null keeps settings in memory (tests).</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Log file; null logs to standard error only.</summary>
    public string? LogPath { get; init; }

    public bool LogToStandardError { get; init; } = true;

    /// <summary>Sees every log line from the host's very start (lines logged while the settings load included).</summary>
    public Action<LogLevel, string>? LogListener { get; init; }

    /// <summary>Seed of the engine's random numbers; null seeds from the clock.</summary>
    public int? RngSeed { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Renderer; null gives the headless renderer.</summary>
    public Func<EngineHost, IRenderer>? Renderer { get; init; }

    /// <summary>Audio output; null records sounds instead of playing them.</summary>
    public Func<EngineHost, IAudioOutput>? Audio { get; init; }

    /// <summary>Makes the physics world of each loaded scene; null runs without physics.</summary>
    public Func<Scene, IPhysicsWorld>? Physics { get; init; }

    /// <summary>Shaders by name for the headless renderer; null finds them in the host's own <see cref="EngineHost.Shaders"/>.</summary>
    public Func<string, Shader?>? HeadlessShaders { get; init; }

    /// <summary>
    /// Runs once the host's parts are made and before its renderer is: the place to fill the host's
    /// shader library and services.
    /// </summary>
    public Action<EngineHost>? Setup { get; init; }

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

/// <summary>
/// One running engine: clock, input, settings, random numbers, log, scenes, physics, rendering and
/// audio, its shader library and its services. Everything belongs to the instance, so tests can run
/// hosts side by side.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? _current;

    private readonly Dictionary<Scene, IPhysicsWorld> _physics = new();
    private readonly Func<Scene, IPhysicsWorld>? _physicsFactory;
    private readonly IInputSource? _inputSource;
    private readonly List<Func<IEnumerable<KeyValuePair<string, object?>>>> _summary = new();
    private SceneObject? _pressed;
    private SceneObject? _gazed;
    private bool _reportedSlow;

    public EngineHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = new EngineLog(options.LogPath) { ToStandardError = options.LogToStandardError };
        if (options.LogListener != null)
        {
            Log.Listen(options.LogListener);
        }
        Clock = new Clock();
        Input = new InputState();
        Random = new EngineRandom(options.RngSeed);
        Settings = new SettingsStore(options.SettingsPath, Log);
        Sequences = new SequenceRunner(Clock);
        Scenes = new SceneManager(this);
        Services = new HostServices(this);
        Shaders = new ShaderLibrary { Log = Log };
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        _inputSource = options.Input;
        _physicsFactory = options.Physics;
        options.Setup?.Invoke(this);
        Func<string, Shader?> shaders = options.HeadlessShaders ?? Shaders.Find;
        Renderer = options.Renderer?.Invoke(this) ?? new HeadlessRenderer(new HeadlessGraphicsBackend(shaders));
        Renderer.Attach(this);
        Graphics = new Graphics(Renderer.Backend, Clock);
        Audio = options.Audio?.Invoke(this) ?? new RecordingAudioOutput(() => Clock.FrameCount);
        Overlay = new ScreenOverlay();
        Ads = new AdNetwork(this, options.RngSeed);
        Stereo = new StereoDevices(Graphics, Log);
    }

    /// <summary>
    /// The host whose frame or scene load runs on this thread, else the last one that ran one here (until
    /// it is disposed): how code without a host at hand, such as a process-wide name that the game's
    /// own code uses, finds the right host's services.
    /// </summary>
    public static EngineHost? Current => _current;

    public Clock Clock { get; }

    /// <summary>The host's own caches, registries and slots, disposed with it.</summary>
    public HostServices Services { get; }

    /// <summary>The shaders this host finds by name: its renderer compiles them and its passes use them.</summary>
    public ShaderLibrary Shaders { get; }

    public InputState Input { get; }

    public EngineRandom Random { get; }

    public SettingsStore Settings { get; }

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public IRenderer Renderer { get; }

    public Graphics Graphics { get; }

    public IAudioOutput Audio { get; }

    /// <summary>Platform drawing over every scene (advertisements).</summary>
    public ScreenOverlay Overlay { get; }

    /// <summary>The advertising network.</summary>
    public AdNetwork Ads { get; }

    /// <summary>Times the stages of each frame while it is on (off by default).</summary>
    public FrameProfiler Profiler { get; } = new();

    /// <summary>Focus and pointer handling of the widgets (keyboard, gamepad, mouse).</summary>
    public WidgetInput Widgets { get; } = new();

    /// <summary>The stereo device and stereo rendering.</summary>
    public StereoDevices Stereo { get; }

    /// <summary>The object under the gaze pointer (the middle of each eye's view) in stereo rendering, if any.</summary>
    public SceneObject? Gazed => _gazed;

    /// <summary>True in a frame in which a full-screen ad held the game: no game moment ran.</summary>
    public bool GameHeld { get; private set; }

    public Scene? Scene => Scenes.Current;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The quality preset in use (an index into the presets; at least 0 to 5).</summary>
    public int QualityLevel { get; private set; } = 2;

    /// <summary>Raised when the quality level changes, with whether expensive changes were applied.</summary>
    public event Action<int, bool>? QualityChanged;

    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        QualityLevel = level;
        QualityChanged?.Invoke(level, applyExpensiveChanges);
    }

    /// <summary>Set by <see cref="Quit"/>; the host loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public IPhysicsWorld? PhysicsFor(Scene scene) => _physics.TryGetValue(scene, out IPhysicsWorld? w) ? w : null;

    public IPhysicsWorld? Physics => Scene == null ? null : PhysicsFor(Scene);

    internal void CreatePhysics(Scene scene)
    {
        if (_physicsFactory != null)
        {
            _physics[scene] = _physicsFactory(scene);
        }
    }

    internal void DisposePhysics(Scene? scene)
    {
        if (scene != null && _physics.Remove(scene, out IPhysicsWorld? w))
        {
            w.Dispose();
        }
    }

    /// <summary>Loads a scene by name or index at once (start-up). Unknown: logged, returns false.</summary>
    public bool LoadFirstScene(string nameOrIndex)
    {
        SceneDefinition? d = int.TryParse(nameOrIndex, out int i) ? Scenes.Lookup(i) : Scenes.Lookup(nameOrIndex);
        if (d == null)
        {
            Log.Error($"Unknown scene \"{nameOrIndex}\"");
            return false;
        }
        Scenes.LoadNow(d);
        return true;
    }

    /// <summary>
    /// One frame, in this order:
    /// <list type="number">
    /// <item>input is read for the frame; between frames, the advertising network completes its due
    /// loads, runs the ad on screen and delivers its callbacks; the clock advances by
    /// <paramref name="unscaledDelta"/> × time scale; a stereo device asked for last frame takes its place;</item>
    /// <item>first-run calls of behaviours that have not run yet (also those spawned last frame or meanwhile);</item>
    /// <item>the widgets take the keyboard, gamepad and free pointer (focus, presses, back, sliders); in stereo
    /// rendering the gaze pointer's enter and leave calls;</item>
    /// <item>physics steps of 0.02 s of game time, as many as game time owes (none at time scale 0, at most
    /// <see cref="Clock.MaxStepsPerFrame"/>: the rest is dropped and the first drop logged as running slowly),
    /// each: physics-step calls, the simulation step, then its contact and trigger calls;</item>
    /// <item>press and release on the collider under the pointer;</item>
    /// <item>every-frame calls;</item>
    /// <item>timed sequences resume;</item>
    /// <item>after-frame calls;</item>
    /// <item>delayed destructions that are due are requested;</item>
    /// <item>each enabled camera renders, then its passes run in component order; widgets draw on top;</item>
    /// <item>audio is updated; destroyed objects are removed; a requested scene change is applied.</item>
    /// </list>
    /// While a full-screen ad covers the window the game is held: its clock stands still (the time
    /// scale is left as the game set it), it sees no input, and only rendering and audio run.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        FrameProfiler profiler = Profiler;
        FrameProfiler.Mark frame = profiler.Begin(FrameStages.Frame);
        MakeCurrent();
        FrameProfiler.Mark stage = profiler.Begin(FrameStages.Input);
        Input.ScreenSize = new Vector2(ScreenWidth, ScreenHeight);
        Input.Advance(_inputSource, Clock.FrameCount);
        GameHeld = Ads.Update(unscaledDelta);
        TakeFocusChange();
        Clock.BeginFrame(GameHeld ? 0f : unscaledDelta);
        Stereo.ApplyPending();
        profiler.End(FrameStages.Input, stage);
        Scene? scene = Scene;
        if (scene != null && GameHeld)
        {
            Render(scene, profiler);
            Audio.Update();
        }
        else if (scene != null)
        {
            stage = profiler.Begin(FrameStages.Simulation);
            scene.RunPendingStarts();
            IPhysicsWorld? world = PhysicsFor(scene);
            Widgets.Update(scene, Input, unscaledDelta, pointerUsable: !Input.PointerCaptured && !Graphics.StereoEnabled);
            UpdateGaze(scene, world);
            int steps = Clock.TakePhysicsSteps(out double dropped);
            if (dropped > 0 && !_reportedSlow)
            {
                // Once per host: a slow machine would otherwise say it every frame.
                _reportedSlow = true;
                Log.Warning($"Running slowly: a frame owed more than {Clock.MaxStepsPerFrame} physics steps; {dropped:0.###} s of game time went unsimulated (said once)");
            }
            FrameProfiler.Mark inner = profiler.Begin(FrameStages.Physics);
            for (int i = 0; i < steps; i++)
            {
                Clock.InPhysicsStep = true;
                scene.RunPhysicsStep();
                world?.Step(Clock.FixedDeltaTime);
                Clock.InPhysicsStep = false;
                scene.RunPendingStarts();
            }
            profiler.End(FrameStages.Physics, inner);
            inner = profiler.Begin(FrameStages.Behaviours);
            DispatchPointer(scene, world);
            scene.RunFrame();
            Sequences.ResumeAll();
            scene.RunAfterFrame();
            scene.RunDelayedDestroys();
            scene.RunPendingStarts();
            profiler.End(FrameStages.Behaviours, inner);
            profiler.End(FrameStages.Simulation, stage);
            Render(scene, profiler);
            stage = profiler.Begin(FrameStages.Audio);
            Audio.Update();
            scene.FlushDestroys();
            profiler.End(FrameStages.Audio, stage);
        }
        Scenes.ApplyPending();
        Clock.EndFrame();
        profiler.End(FrameStages.Frame, frame);
        profiler.EndFrame();
    }

    private void Render(Scene scene, FrameProfiler profiler)
    {
        FrameProfiler.Mark stage = profiler.Begin(FrameStages.Render);
        Renderer.RenderFrame(scene, this);
        profiler.End(FrameStages.Render, stage);
    }

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Scene? s = Scene;
            if (s == null)
            {
                return null;
            }
            Camera? first = null;
            foreach (Camera c in s.Registered<Camera>())
            {
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c.SceneObject.IsDestroyed)
                {
                    continue;
                }
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    private void UpdateGaze(Scene scene, IPhysicsWorld? world)
    {
        SceneObject? target = null;
        if (Graphics.StereoEnabled)
        {
            if (!Input.PointerCaptured)
            {
                // The free mouse and the right stick turn the head across the floating widget layout; a
                // captured mouse turns the view itself.
                Vector2 size = new(Math.Max(1, ScreenWidth), Math.Max(1, ScreenHeight));
                Vector2 stick = Input.RightStick;
                Stereo.GazeOffset += Input.PointerDelta / size + new Vector2(stick.X, -stick.Y) * (0.6f * Clock.UnscaledDeltaTime);
            }
            // Each eye draws the widget layout with the gazed point at the middle of its view.
            target = WidgetInput.TopmostAt(scene, new Vector2(0.5f, 0.5f) + Stereo.GazeOffset)?.SceneObject;
            if (target == null && world != null && MainCamera is Camera cam &&
                world.Raycast(cam.ViewportPointToRay(new Vector2(0.5f, 0.5f)), cam.FarClip, out RaycastHit hit))
            {
                target = hit.SceneObject;
            }
        }
        if (target == _gazed)
        {
            return;
        }
        SceneObject? left = _gazed;
        _gazed = target;
        if (left != null && left.Scene == scene)
        {
            scene.Dispatch(left, "pointer exit", static b => b.OnPointerExit());
        }
        if (target != null)
        {
            scene.Dispatch(target, "pointer enter", static b => b.OnPointerEnter());
        }
    }

    private void DispatchPointer(Scene scene, IPhysicsWorld? world)
    {
        // A press that a widget took (a click on a button, South on a focused one) is not also a press on the world;
        // nor is a click of the free pointer where the game takes that click to capture it.
        // The keys bound to "Press" work like the gamepad's press button: through the middle of the view.
        bool padPress = ((Input.PressPadButton is PadButton pad && Input.GetPadButtonDown(pad)) || Input.GetBindingDown(KeyBindings.Press)) && !Widgets.PressTaken;
        bool pointerPress = Input.GetPointerButtonDown(0) && !Widgets.PointerTookPress && (Input.PointerCaptured || Input.FreePointerPressesObjects);
        if ((pointerPress || padPress) && world != null)
        {
            Camera? cam = MainCamera;
            if (cam != null)
            {
                Ray ray = Input.PointerCaptured || padPress
                    ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f))
                    : cam.ScreenPointToRay(Input.PointerPosition, new Vector2(ScreenWidth, ScreenHeight));
                if (world.Raycast(ray, cam.FarClip, out RaycastHit hit))
                {
                    SceneObject target = hit.SceneObject;
                    scene.Dispatch(target, "press", static b => b.OnPress());
                    _pressed = target;
                }
            }
        }
        bool padRelease = (Input.PressPadButton is PadButton held && Input.GetPadButtonUp(held)) || Input.GetBindingUp(KeyBindings.Press);
        if ((Input.GetPointerButtonUp(0) || padRelease) && _pressed != null)
        {
            SceneObject target = _pressed;
            _pressed = null;
            if (target.Scene == scene)
            {
                scene.Dispatch(target, "release", static b => b.OnRelease());
            }
        }
    }

    /// <summary>Adds fields to the run summary printed by headless runs.</summary>
    public void AddSummary(Func<IEnumerable<KeyValuePair<string, object?>>> contributor) => _summary.Add(contributor);

    /// <summary>One line of JSON that sums up the run: the scene, the frames, then the contributors' fields.</summary>
    public string SummaryLine(long frames)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene?.Name ?? string.Empty);
            w.WriteNumber("frames", frames);
            foreach (Func<IEnumerable<KeyValuePair<string, object?>>> c in _summary)
            {
                foreach ((string key, object? value) in c())
                {
                    w.WritePropertyName(key);
                    WriteSummaryValue(w, value);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes a summary value as the serializer would, numbers, flags, text and arrays of them directly:
    /// the serializer's first use costs a noticeable share of a short run's time.
    /// </summary>
    private static void WriteSummaryValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                w.WriteNumberValue(f);
                break;
            case double d:
                w.WriteNumberValue(d);
                break;
            case string text:
                w.WriteStringValue(text);
                break;
            case bool[] flags:
                w.WriteStartArray();
                foreach (bool b in flags)
                {
                    w.WriteBooleanValue(b);
                }
                w.WriteEndArray();
                break;
            case int[] ints:
                w.WriteStartArray();
                foreach (int i in ints)
                {
                    w.WriteNumberValue(i);
                }
                w.WriteEndArray();
                break;
            case double[] doubles:
                w.WriteStartArray();
                foreach (double d in doubles)
                {
                    w.WriteNumberValue(d);
                }
                w.WriteEndArray();
                break;
            default:
                JsonSerializer.Serialize(w, value);
                break;
        }
    }

    /// <summary>Makes this the host that <see cref="Current"/> names on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public void Dispose()
    {
        if (_current == this)
        {
            _current = null;
        }
        Services.Dispose();
        foreach (IPhysicsWorld w in _physics.Values)
        {
            w.Dispose();
        }
        _physics.Clear();
        Renderer.Dispose();
        Audio.Dispose();
        Settings.Dispose();
        Log.Dispose();
    }
}
