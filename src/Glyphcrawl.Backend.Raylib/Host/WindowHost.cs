using Glyphcrawl.Backend.Raylib.Input;
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Host;

/// <summary>Window settings from the command line.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Glyphcrawl";

    /// <summary>
    /// The game time of each frame (by its number) when it must not follow the real time: a scripted run
    /// that has to repeat a headless one exactly. Null: the real frame time.
    /// </summary>
    public Func<long, float>? FixedFrameTime { get; init; }

    /// <summary>Frames to run before closing; null runs until the window is closed.</summary>
    public long? Frames { get; init; }

    /// <summary>Where to write the last rendered frame as PNG before exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Wait for the display's refresh at every frame (off for benchmarks).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Called once, right after the first frame has been drawn (start-up timing).</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>Folder for screenshots taken with the screenshot key (F12).</summary>
    public string ScreenshotFolder { get; init; } = Environment.CurrentDirectory;
}

/// <summary>
/// The desktop window: opens a resizable, vsynced window, runs the host's frames until the window
/// closes (or the game quits, or the frame count is reached), tells the host each frame whether the
/// window has the focus, toggles fullscreen with F11 and Alt+Enter, saves a screenshot with F12, and
/// shuts down cleanly.
/// </summary>
public static class WindowHost
{
    /// <summary>Opens the window. Call before building the engine host, so the renderer finds a GL context.</summary>
    public static void Open(WindowOptions options)
    {
        // The game logs what matters itself (shaders that do not compile, no audio device); the window
        // library's own warnings (font atlas sizes, sound card probing) would only bury those lines.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: the 3D picture is drawn into an image of its own (supersampled by the
        // quality preset) and only copied into the window, where multisampling would add nothing to
        // see but the cost of a multisampled back buffer.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        InitWindowAway(options);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(64, 48);
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    public static bool IsReady => RL.IsWindowReady();

    /// <summary>
    /// The window library answers F12 with a picture of its own ("screenshot000.png", over any old one)
    /// in the folder that is current when the window opens. The window is opened from an empty folder
    /// that is removed at once, so those pictures go nowhere and F12 writes only the game's.
    /// </summary>
    private static void InitWindowAway(WindowOptions options)
    {
        string current = Environment.CurrentDirectory;
        string? away = null;
        try
        {
            away = Directory.CreateTempSubdirectory("glyphcrawl-window-").FullName;
            Environment.CurrentDirectory = away;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            away = null;
        }
        try
        {
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = current;
            if (away != null)
            {
                Directory.Delete(away, recursive: true);
            }
        }
    }

    /// <summary>Runs frames until the window closes; returns the number of frames run.</summary>
    public static long Run(EngineHost host, RaylibRenderer renderer, WindowOptions options)
    {
        long frames = 0;
        try
        {
            while (!RL.WindowShouldClose() && !host.QuitRequested)
            {
                bool last = options.Frames is long n && frames + 1 >= n;
                if (last && options.ScreenshotPath != null)
                {
                    renderer.CaptureNextFrame(options.ScreenshotPath);
                }
                host.ReportWindowFocus(RL.IsWindowFocused());
                float dt = options.FixedFrameTime?.Invoke(frames) ?? Math.Min(RL.GetFrameTime(), 0.25f);
                host.Frame(frames == 0 && options.FixedFrameTime == null ? 1f / 60f : dt);
                HandleWindowKeys(host, renderer, options);
                SyncCursor(host);
                if (frames == 0)
                {
                    options.AfterFirstFrame?.Invoke();
                }
                frames++;
                if (last)
                {
                    break;
                }
            }
            if (options.ScreenshotPath != null && renderer.LastScreenshot != Path.GetFullPath(options.ScreenshotPath) && renderer.ScreenshotError == null)
            {
                // The window closed before the last frame: the frame drawn last is the picture.
                renderer.SaveScreenshot(options.ScreenshotPath);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return frames;
    }

    /// <summary>Hides and locks the cursor while the game captures the pointer for looking, and frees it otherwise.</summary>
    private static void SyncCursor(EngineHost host)
    {
        bool captured = host.Input.PointerCaptured && RL.IsWindowFocused();
        if (captured && !RL.IsCursorHidden())
        {
            RL.DisableCursor();
        }
        else if (!captured && RL.IsCursorHidden())
        {
            RL.EnableCursor();
        }
    }

    /// <summary>The window's own keys, read from the frame's input (so a quick press between two frames counts too).</summary>
    private static void HandleWindowKeys(EngineHost host, RaylibRenderer renderer, WindowOptions options)
    {
        InputState input = host.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            ToggleFullscreen();
        }
        if (input.GetKeyDown(Key.F12))
        {
            string path = Path.Combine(options.ScreenshotFolder, $"glyphcrawl-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            renderer.CaptureNextFrame(path, replace: false, done: (written, error) =>
            {
                if (written != null)
                {
                    host.Log.Info($"Screenshot saved to {written}");
                }
                else
                {
                    host.Log.Error($"Screenshot not saved: {error}");
                }
            });
        }
    }

    private static void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
        RL.ToggleFullscreen();
    }
}
