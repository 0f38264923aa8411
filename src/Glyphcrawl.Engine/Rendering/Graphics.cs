using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>What the render backend does for passes and materials.</summary>
public interface IGraphicsBackend
{
    /// <summary>True when a GPU draws (window host); false when passes are only recorded.</summary>
    bool IsGpu { get; }

    Shader? LoadShader(string name);

    RenderImage CreateImage(int width, int height, FilterMode filter);

    void ReleaseImage(RenderImage image);

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/>, through <paramref name="material"/> or as a plain copy.</summary>
    void Blit(RenderImage source, RenderImage destination, Material? material);
}

/// <summary>One recorded draw of a pass (headless inspection and tests).</summary>
public readonly record struct BlitRecord(long Frame, string Shader, int SourceWidth, int SourceHeight, int DestinationWidth, int DestinationHeight);

/// <summary>
/// The rendering services that behaviours use: shaders by name, temporary images and full-screen draws.
/// Every draw is recorded (the last few hundred), so headless runs can show which passes ran.
/// </summary>
public sealed class Graphics
{
    private readonly IGraphicsBackend _backend;
    private readonly Clock _clock;
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    // Sized for the most it holds (one over the limit, before the oldest goes), so it never grows in play.
    private readonly Queue<BlitRecord> _recent = new(RecentLimit + 1);
    private int _temporaries;

    public Graphics(IGraphicsBackend backend, Clock clock)
    {
        _backend = backend;
        _clock = clock;
    }

    public IGraphicsBackend Backend => _backend;

    /// <summary>
    /// Stereo rendering: cameras that render to eyes draw a left and a right view side by side,
    /// each moved half the camera's eye separation along its right axis.
    /// </summary>
    public bool StereoEnabled { get; set; }

    /// <summary>Temporary images taken and not yet released.</summary>
    public int TemporariesInUse => _temporaries;

    public IReadOnlyCollection<BlitRecord> RecentBlits => _recent;

    /// <summary>Draws kept in <see cref="RecentBlits"/>.</summary>
    public const int RecentLimit = 256;

    public long TotalBlits { get; private set; }

    /// <summary>The shader registered under <paramref name="name"/>, or null when there is none.</summary>
    public Shader? FindShader(string name)
    {
        if (!_shaders.TryGetValue(name, out Shader? s))
        {
            s = _backend.LoadShader(name);
            _shaders[name] = s;
        }
        return s;
    }

    public RenderImage GetTemporary(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        _temporaries++;
        return _backend.CreateImage(width, height, filter);
    }

    public void ReleaseTemporary(RenderImage image)
    {
        _temporaries--;
        _backend.ReleaseImage(image);
    }

    public void Blit(RenderImage source, RenderImage destination, Material? material = null)
    {
        string shader = material?.Shader.Name ?? "copy";
        destination.LastDrawnWith = shader;
        var rec = new BlitRecord(_clock.FrameCount, shader, source.Width, source.Height, destination.Width, destination.Height);
        _recent.Enqueue(rec);
        while (_recent.Count > RecentLimit)
        {
            _recent.Dequeue();
        }
        TotalBlits++;
        _backend.Blit(source, destination, material);
    }
}
