using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// A texture written pixel by pixel on the CPU. Pixel (0, 0) is the bottom-left corner.
/// <see cref="Apply"/> marks it for upload to the GPU (window host).
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        }
        Width = width;
        Height = height;
        Filter = filter;
        WrapU = wrap;
        WrapV = wrap;
        _pixels = new Color[width * height];
    }

    public string Name { get; set; } = "texture";

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; }

    public WrapMode WrapU { get; set; }

    public WrapMode WrapV { get; set; }

    /// <summary>Grows at every <see cref="Apply"/>; the GPU copy is refreshed when it changes.</summary>
    public int Revision { get; private set; }

    public Color[] Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c) => _pixels[y * Width + x] = c;

    public void Apply() => Revision++;
}

/// <summary>A render target image (a camera's picture, a pass's source or destination, a temporary image).</summary>
public sealed class RenderImage
{
    public RenderImage(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Filter = filter;
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; }

    /// <summary>Backend handle (GPU render texture); null in headless runs.</summary>
    public object? Native { get; set; }

    /// <summary>What was last drawn into this image, for headless inspection: the material's shader name, or "copy".</summary>
    public string? LastDrawnWith { get; set; }

    /// <summary>Set while the image waits in a pool of released temporaries.</summary>
    internal bool Pooled { get; set; }
}

/// <summary>A shader found by name in the host's shader library.</summary>
public sealed class Shader
{
    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    public string? VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Backend handle; null in headless runs.</summary>
    public object? Native { get; set; }
}

/// <summary>A material: a shader and named float, integer, colour and texture parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool IsDestroyed { get; private set; }

    public MaterialParameters<float> Floats => new(_floats);

    public MaterialParameters<int> Ints => new(_ints);

    public MaterialParameters<Color> Colors => new(_colors);

    /// <summary>Texture parameters: each a <see cref="Texture2D"/> or a <see cref="RenderImage"/>.</summary>
    public MaterialParameters<object> Textures => new(_textures);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetInt(string name, int value) => _ints[name] = value;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void SetTexture(string name, Texture2D texture) => _textures[name] = texture;

    public void SetTexture(string name, RenderImage image) => _textures[name] = image;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public int GetInt(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public Color GetColor(string name) => _colors.TryGetValue(name, out Color v) ? v : Color.White;

    public object? GetTexture(string name) => _textures.TryGetValue(name, out object? v) ? v : null;

    public void Destroy() => IsDestroyed = true;
}

/// <summary>
/// A read-only view of one kind of a material's parameters. A backend goes through them at every draw,
/// so it enumerates without allocating (an enumerator taken through an interface would be boxed).
/// </summary>
public readonly struct MaterialParameters<T>
{
    private readonly Dictionary<string, T> _values;

    internal MaterialParameters(Dictionary<string, T> values)
    {
        _values = values;
    }

    public int Count => _values.Count;

    public IEnumerable<string> Names => _values.Keys;

    public bool TryGetValue(string name, out T value) => _values.TryGetValue(name, out value!);

    public Dictionary<string, T>.Enumerator GetEnumerator() => _values.GetEnumerator();
}
