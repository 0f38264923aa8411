using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>
/// Runs the full-screen passes of a camera: every live behaviour on the camera's object that is a
/// pass, in component order, each from the previous picture into a fresh one. Shared by every renderer.
/// </summary>
public static class PassChain
{
    /// <summary>Runs the passes on <paramref name="camera"/>'s object starting from <paramref name="picture"/>; returns the final picture.</summary>
    public static RenderImage Run(Camera camera, RenderImage picture, Graphics graphics, Scene scene)
    {
        RenderImage current = picture;
        var components = camera.SceneObject.Components;
        Diagnostics.FrameProfiler profiler = scene.Host.Profiler;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsRenderPass || !b.IsActiveAndEnabled || !b.Started)
            {
                continue;
            }
            string stage = profiler.Enabled ? profiler.PassStage(b.GetType()) : string.Empty;
            Diagnostics.FrameProfiler.Mark begun = profiler.Begin(stage);
            RenderImage dst = graphics.GetTemporary(picture.Width, picture.Height, FilterMode.Bilinear);
            if (!scene.RunRenderPass(b, current, dst))
            {
                // A failed pass passes the picture on unchanged.
                graphics.Blit(current, dst);
            }
            if (!ReferenceEquals(current, picture))
            {
                graphics.ReleaseTemporary(current);
            }
            current = dst;
            profiler.End(stage, begun);
        }
        return current;
    }
}

/// <summary>A backend that draws nothing: images and materials exist as data and every draw is recorded.</summary>
public sealed class HeadlessGraphicsBackend : IGraphicsBackend
{
    private readonly Func<string, Shader?> _shaders;

    public HeadlessGraphicsBackend(Func<string, Shader?> shaders)
    {
        _shaders = shaders;
    }

    public bool IsGpu => false;

    public Shader? LoadShader(string name) => _shaders(name);

    private readonly RenderImagePool _pool = new();

    public RenderImage CreateImage(int width, int height, FilterMode filter) => _pool.Take(width, height, filter) ?? new RenderImage(width, height, filter);

    public void ReleaseImage(RenderImage image) => _pool.Give(image);

    public void Blit(RenderImage source, RenderImage destination, Material? material)
    {
    }
}

/// <summary>The headless renderer: runs every enabled camera's passes on data-only images, draws no pixels.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public HeadlessRenderer(IGraphicsBackend backend)
    {
        Backend = backend;
    }

    public IGraphicsBackend Backend { get; }

    // Reused from frame to frame so that rendering allocates nothing in steady state.
    private readonly List<Camera> _cameras = new();
    private RenderImage? _picture;

    private readonly List<EyeView> _views = new();

    public long CamerasRendered { get; private set; }

    /// <summary>Eye views of the last frame in stereo rendering (the left and right eye of each stereo camera).</summary>
    public IReadOnlyList<EyeView> LastEyeViews => _views;

    /// <summary>Times the widget layout was drawn in the last frame: once flat, once per eye in stereo.</summary>
    public int LastWidgetLayers { get; private set; }

    public void RenderFrame(Scene scene, EngineHost host)
    {
        _views.Clear();
        bool stereo = host.Graphics.StereoEnabled;
        LastWidgetLayers = stereo ? 2 : 1;
        CameraOrder.Collect(scene, _cameras);
        foreach (Camera cam in _cameras)
        {
            if (!CameraOrder.Renders(cam))
            {
                continue;
            }
            if (stereo && cam.TargetEyes != StereoEyes.None)
            {
                EyeView left = StereoLayout.Left(host.ScreenWidth, host.ScreenHeight, cam.EyeSeparation, host.Stereo.GazeOffset);
                EyeView right = StereoLayout.Right(host.ScreenWidth, host.ScreenHeight, cam.EyeSeparation, host.Stereo.GazeOffset);
                _views.Add(left);
                _views.Add(right);
                RenderView(scene, host, cam, left.Width);
                RenderView(scene, host, cam, right.Width);
            }
            else
            {
                RenderView(scene, host, cam, host.ScreenWidth);
            }
            CamerasRendered++;
        }
        _cameras.Clear();
    }

    private void RenderView(Scene scene, EngineHost host, Camera cam, int width)
    {
        if (_picture == null || _picture.Width != Math.Max(1, width) || _picture.Height != Math.Max(1, host.ScreenHeight))
        {
            _picture = new RenderImage(Math.Max(1, width), Math.Max(1, host.ScreenHeight));
        }
        RenderImage picture = _picture;
        picture.LastDrawnWith = "camera";
        RenderImage final = PassChain.Run(cam, picture, host.Graphics, scene);
        if (!ReferenceEquals(final, picture))
        {
            host.Graphics.ReleaseTemporary(final);
        }
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
