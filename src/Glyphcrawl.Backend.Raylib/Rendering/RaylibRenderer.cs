using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Diagnostics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using EMesh = Glyphcrawl.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

/// <summary>
/// Draws the scene in the window. Each enabled camera, in ascending depth, renders the lit meshes
/// (sun, point lights, ambient, fog) into a picture at the quality preset's resolution, runs its
/// full-screen passes in component order, and the result fills the window (or one half of it per
/// eye in stereo). Widgets draw on top with an outline font that covers Latin and Cyrillic.
///
/// The game's world is left-handed (+Z forward) and the GL view space right-handed: the view matrix
/// mirrors Z once, and nowhere else mirrors anything.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    /// <summary>Most point lights the lit shader takes.</summary>
    public const int MaxPointLights = 8;

    private readonly RaylibGraphicsBackend _backend;
    private readonly string? _fontPath;
    private readonly List<PendingCapture> _captures = new();
    private bool _initialised;
    private RenderTexture2D _frameTarget;
    private bool _frameTargetValid;
    private EngineLog? _log;
    private Raylib_cs.Shader _lit;
    private bool _litValid;
    private readonly Dictionary<PrimitiveShape, Raylib_cs.Mesh> _meshes = new();
    private Raylib_cs.Material _material;
    private Font _font;
    private bool _fontValid;
    private int _lastQuality = -1;
    private readonly Dictionary<string, int> _litLocations = new(StringComparer.Ordinal);

    // Reused from frame to frame so that rendering allocates nothing in steady state.
    private readonly List<Camera> _cameras = new();

    /// <param name="shaders">Shader sources by name; null uses the shader library of the host the renderer draws for.</param>
    /// <param name="fontPath">Outline font for widget text; null looks for assets/fonts/DejaVuSansMono.ttf.</param>
    public RaylibRenderer(Func<string, Engine.Rendering.Shader?>? shaders = null, string? fontPath = null)
    {
        _backend = new RaylibGraphicsBackend(shaders);
        _fontPath = fontPath ?? FindAsset(Path.Combine("fonts", "DejaVuSansMono.ttf"));
    }

    public IGraphicsBackend Backend => _backend;

    public void Attach(EngineHost host)
    {
        _backend.UseSourcesIfNone(host.Shaders.Find);
        // Scenes compile their passes' shaders as they are built, before the first frame is drawn: a
        // shader that does not compile then must already have the log to say so.
        _backend.Log ??= host.Log;
    }

    public RaylibGraphicsBackend GraphicsBackend => _backend;

    /// <summary>Frames drawn so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>When set, every frame fills it with the meshes drawn, in the order drawn (benchmarks, tests).</summary>
    public List<MeshRenderer>? DrawnMeshes { get; set; }

    /// <summary>The last frame's 3D picture size (after the quality preset's scale), per eye.</summary>
    public (int Width, int Height) LastPictureSize { get; private set; }

    /// <summary>
    /// When set, frames are drawn into an off-screen image of this size instead of the window (tests
    /// and screenshots at sizes the display cannot show); screenshots then come from that image.
    /// </summary>
    public (int Width, int Height)? OffscreenSize { get; set; }

    public void RenderFrame(Scene scene, EngineHost host)
    {
        EnsureInitialised(host);
        if (FramesRendered > 0)
        {
            FinishFont();
        }
        (int sw, int sh) = OffscreenSize ?? (RL.GetScreenWidth(), RL.GetScreenHeight());
        host.ScreenWidth = Math.Max(1, sw);
        host.ScreenHeight = Math.Max(1, sh);
        if (host.QualityLevel != _lastQuality)
        {
            _lastQuality = host.QualityLevel;
            QualityPreset q = QualityPreset.For(_lastQuality);
            host.Log.Info($"Graphics quality {_lastQuality} ({q.Name}): scale {q.ResolutionScale}, supersampling {q.AntiAliasing}x, {q.MaxPointLights} point lights, draw distance {q.DrawDistance}");
        }
        QualityPreset preset = QualityPreset.For(host.QualityLevel);
        bool offscreen = OffscreenSize != null;
        if (offscreen)
        {
            EnsureFrameTarget(host.ScreenWidth, host.ScreenHeight);
            RL.BeginTextureMode(_frameTarget);
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndTextureMode();
        }

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        CameraOrder.Collect(scene, _cameras);
        foreach (Camera cam in _cameras)
        {
            if (!CameraOrder.Renders(cam))
            {
                continue;
            }
            bool stereo = host.Graphics.StereoEnabled && cam.TargetEyes != StereoEyes.None;
            if (stereo)
            {
                EyeView left = StereoLayout.Left(host.ScreenWidth, host.ScreenHeight, cam.EyeSeparation);
                EyeView right = StereoLayout.Right(host.ScreenWidth, host.ScreenHeight, cam.EyeSeparation);
                RenderView(scene, host, cam, preset, left.X, left.Width, left.EyeOffset, offscreen);
                RenderView(scene, host, cam, preset, right.X, right.Width, right.EyeOffset, offscreen);
            }
            else
            {
                RenderView(scene, host, cam, preset, 0, host.ScreenWidth, 0f, offscreen);
            }
        }
        _cameras.Clear();
        FrameProfiler profiler = host.Profiler;
        FrameProfiler.Mark stage = profiler.Begin(FrameStages.Widgets);
        if (offscreen)
        {
            RL.BeginTextureMode(_frameTarget);
            DrawWidgetLayers(scene, host);
            DrawOverlay(host);
            Rlgl.DrawRenderBatchActive();
            RL.EndTextureMode();
            profiler.End(FrameStages.Widgets, stage);
            stage = profiler.Begin(FrameStages.Present);
            RaylibGraphicsBackend.DrawFlipped(_frameTarget.Texture, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        else
        {
            DrawWidgetLayers(scene, host);
            DrawOverlay(host);
            profiler.End(FrameStages.Widgets, stage);
            stage = profiler.Begin(FrameStages.Present);
        }
        if (_captures.Count > 0)
        {
            foreach (PendingCapture c in _captures)
            {
                Capture(c, offscreen);
            }
            _captures.Clear();
        }
        RL.EndDrawing();
        profiler.End(FrameStages.Present, stage);
        _backend.EndFrame();
        FramesRendered++;
    }

    private void EnsureFrameTarget(int width, int height)
    {
        if (_frameTargetValid && _frameTarget.Texture.Width == width && _frameTarget.Texture.Height == height)
        {
            return;
        }
        if (_frameTargetValid)
        {
            RL.UnloadRenderTexture(_frameTarget);
        }
        _frameTarget = RL.LoadRenderTexture(width, height);
        _frameTargetValid = true;
    }

    private bool CaptureTo(string path, bool offscreen)
    {
        // Flush the batched 2D draws so the capture holds the widgets too.
        Rlgl.DrawRenderBatchActive();
        Image img = offscreen ? RL.LoadImageFromTexture(_frameTarget.Texture) : RL.LoadImageFromScreen();
        if (offscreen)
        {
            RL.ImageFlipVertical(ref img);
        }
        // Translucent widgets leave their alpha in the picture's alpha channel; a screenshot is what the
        // window shows, which is opaque.
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        return ok;
    }

    /// <summary>One camera into the target columns [x, x + width): scene, passes, present.</summary>
    private void RenderView(Scene scene, EngineHost host, Camera cam, QualityPreset preset, int x, int width, float eyeOffset, bool offscreen)
    {
        int height = host.ScreenHeight;
        (int pw, int ph) = preset.PictureSize(width, height);
        LastPictureSize = (pw, ph);
        FrameProfiler profiler = host.Profiler;
        FrameProfiler.Mark stage = profiler.Begin(FrameStages.SceneDraw);
        RenderImage picture = host.Graphics.GetTemporary(pw, ph, FilterMode.Bilinear);
        picture.LastDrawnWith = "camera";
        DrawScene(scene, cam, preset, picture, eyeOffset, width / (float)height);

        if (HasLivePass(cam) && (pw != width || ph != height))
        {
            // Passes work on a picture of the target's size, so character cells stay sharp at any quality.
            // Point-sampled, so that the surface classes in the alpha channel are not blended at edges.
            RenderImage full = host.Graphics.GetTemporary(width, height, FilterMode.Bilinear);
            picture.Filter = FilterMode.Point;
            host.Graphics.Blit(picture, full);
            host.Graphics.ReleaseTemporary(picture);
            picture = full;
        }
        profiler.End(FrameStages.SceneDraw, stage);
        RenderImage final = PassChain.Run(cam, picture, host.Graphics, scene);
        stage = profiler.Begin(FrameStages.Present);
        if (final.Native is RenderTexture2D rt)
        {
            if (offscreen)
            {
                RL.BeginTextureMode(_frameTarget);
            }
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            // Colour only, unblended: a picture that no pass redrew still carries surface classes in its alpha.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Rlgl.ColorMask(true, true, true, false);
            RL.DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), new Rectangle(x, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableColorBlend();
            if (offscreen)
            {
                Rlgl.DrawRenderBatchActive();
                RL.EndTextureMode();
            }
        }
        if (!ReferenceEquals(final, picture))
        {
            host.Graphics.ReleaseTemporary(final);
        }
        host.Graphics.ReleaseTemporary(picture);
        profiler.End(FrameStages.Present, stage);
    }

    private static bool HasLivePass(Camera cam)
    {
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<Component> components = cam.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsRenderPass && b.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Captures the next frame drawn into <paramref name="path"/> as PNG (see <see cref="ScreenshotFile"/>);
    /// <paramref name="done"/> hears the path written, or the reason it was not.
    /// </summary>
    public void CaptureNextFrame(string path, bool replace = true, Action<string?, string?>? done = null)
    {
        _captures.Add(new PendingCapture(path, replace, done));
        ScreenshotError = null;
    }

    /// <summary>The path of the last screenshot written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last screenshot asked for was not written; null when it was (or none was asked for).</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Writes the frame drawn last to <paramref name="path"/> now, replacing it.</summary>
    public bool SaveScreenshot(string path) => Capture(new PendingCapture(path, true, null), OffscreenSize != null && _frameTargetValid);

    private bool Capture(PendingCapture c, bool offscreen)
    {
        try
        {
            string written = ScreenshotFile.Write(c.Path, c.Replace, tmp => CaptureTo(tmp, offscreen));
            LastScreenshot = written;
            ScreenshotError = null;
            c.Done?.Invoke(written, null);
            return true;
        }
        catch (IOException e)
        {
            ScreenshotError = e.Message;
            c.Done?.Invoke(null, e.Message);
            return false;
        }
    }

    private sealed record PendingCapture(string Path, bool Replace, Action<string?, string?>? Done);

    private static string? FindAsset(string relative)
    {
        string next = Path.Combine(AppContext.BaseDirectory, "assets", relative);
        if (File.Exists(next))
        {
            return next;
        }
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets", relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    internal static Raylib_cs.Color ToRl(EColor c) =>
        new(RaylibGraphicsBackend.ToByte(c.R), RaylibGraphicsBackend.ToByte(c.G), RaylibGraphicsBackend.ToByte(c.B), RaylibGraphicsBackend.ToByte(c.A));

    public void Dispose()
    {
        // After the window has closed the GL context is gone, and with it everything it held.
        if (_initialised && RL.IsWindowReady())
        {
            foreach (Raylib_cs.Mesh m in _meshes.Values)
            {
                RL.UnloadMesh(m);
            }
            _meshes.Clear();
            if (_fontValid)
            {
                RL.UnloadFont(_font);
            }
            if (_frameTargetValid)
            {
                RL.UnloadRenderTexture(_frameTarget);
                _frameTargetValid = false;
            }
            _backend.Dispose();
            _initialised = false;
        }
    }
}
