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
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsRenderPass || !b.IsActiveAndEnabled || !b.Started)
            {
                continue;
            }
            RenderImage dst = graphics.GetTemporary(picture.Width, picture.Height, FilterMode.Bilinear);
            bool ok = RunPass(b, current, dst, scene);
            if (!ok)
            {
                // A failed pass passes the picture on unchanged.
                graphics.Blit(current, dst);
            }
            if (!ReferenceEquals(current, picture))
            {
                graphics.ReleaseTemporary(current);
            }
            current = dst;
        }
        return current;
    }

    // Kept apart from the loop so that the closure is only made when a pass runs: a frame without
    // passes allocates nothing.
    private static bool RunPass(Behaviour b, RenderImage source, RenderImage dst, Scene scene)
    {
        bool ok = true;
        scene.Dispatch(b.SceneObject, "render pass", x =>
        {
            if (ReferenceEquals(x, b))
            {
                try
                {
                    b.OnRenderPass(source, dst);
                }
                catch
                {
                    ok = false;
                    throw;
                }
            }
        });
        return ok;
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

    public RenderImage CreateImage(int width, int height, FilterMode filter) => new(width, height, filter);

    public void ReleaseImage(RenderImage image)
    {
    }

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

    public long CamerasRendered { get; private set; }

    public void RenderFrame(Scene scene, EngineHost host)
    {
        CameraOrder.Collect(scene, _cameras);
        foreach (Camera cam in _cameras)
        {
            if (!CameraOrder.Renders(cam))
            {
                continue;
            }
            if (_picture == null || _picture.Width != Math.Max(1, host.ScreenWidth) || _picture.Height != Math.Max(1, host.ScreenHeight))
            {
                _picture = new RenderImage(host.ScreenWidth, host.ScreenHeight);
            }
            RenderImage picture = _picture;
            picture.LastDrawnWith = "camera";
            RenderImage final = PassChain.Run(cam, picture, host.Graphics, scene);
            if (!ReferenceEquals(final, picture))
            {
                host.Graphics.ReleaseTemporary(final);
            }
            CamerasRendered++;
        }
        _cameras.Clear();
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
