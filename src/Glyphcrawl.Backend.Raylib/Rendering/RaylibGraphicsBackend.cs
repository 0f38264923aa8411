using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using EMaterial = Glyphcrawl.Engine.Rendering.Material;
using EShader = Glyphcrawl.Engine.Rendering.Shader;
using ETexture = Glyphcrawl.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

/// <summary>
/// Passes on the GPU: shaders compiled from the shader library, render images as pooled render
/// textures, CPU textures uploaded when their revision changes, and full-screen draws through a
/// material's shader with its named parameters.
/// </summary>
public sealed class RaylibGraphicsBackend : IGraphicsBackend, IDisposable
{
    private Func<string, EShader?>? _sources;
    private readonly RenderImagePool _pool = new();
    private readonly Action<RenderImage> _unload;
    private readonly List<ETexture> _stale = new();
    private byte[] _upload = Array.Empty<byte>();
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Shader, string Name), int> _locations = new();
    private readonly List<Raylib_cs.Shader> _compiled = new();
    private long _frame;

    /// <param name="sources">Shader sources by name; null takes them from the host the renderer is attached to.</param>
    public RaylibGraphicsBackend(Func<string, EShader?>? sources)
    {
        _sources = sources;
        _unload = Unload;
    }

    /// <summary>Uses <paramref name="sources"/> unless the backend was made with sources of its own.</summary>
    internal void UseSourcesIfNone(Func<string, EShader?> sources) => _sources ??= sources;

    /// <summary>Where shader compile errors and missing files are reported.</summary>
    public EngineLog? Log { get; set; }

    public bool IsGpu => true;

    /// <summary>Render textures alive (in use or pooled), for leak checks.</summary>
    public int RenderTexturesAlive { get; private set; }

    public EShader? LoadShader(string name)
    {
        EShader? s = _sources?.Invoke(name);
        if (s == null)
        {
            return null;
        }
        // Compiled at its first draw, not here: a scene finds the shaders of every pass it might switch
        // to, and compiling those it never draws with would only delay its first frame.
        return new EShader(s.Name, s.VertexSource, s.FragmentSource);
    }

    /// <summary>The compiled program of <paramref name="shader"/> (compiled now if it was not yet); null when it does not compile.</summary>
    public Raylib_cs.Shader? ProgramOf(EShader shader) => CompileOnce(shader);

    /// <summary>
    /// The compiled program of a shader, compiled the first time its name is seen. Shaders that passes
    /// took from the shared library (not through <see cref="LoadShader"/>) get their program here.
    /// </summary>
    private Raylib_cs.Shader? CompileOnce(EShader shader)
    {
        if (shader.Native is Raylib_cs.Shader own)
        {
            return own;
        }
        if (_byName.TryGetValue(shader.Name, out Raylib_cs.Shader? known))
        {
            return known;
        }
        Raylib_cs.Shader compiled = Compile(shader.VertexSource, shader.FragmentSource);
        if (RL.IsShaderValid(compiled) && compiled.Id != Rlgl.GetShaderIdDefault())
        {
            _compiled.Add(compiled);
            _byName[shader.Name] = compiled;
            return compiled;
        }
        Log?.Error($"Shader \"{shader.Name}\" did not compile; its passes draw the picture unchanged");
        _byName[shader.Name] = null;
        return null;
    }

    private readonly Dictionary<string, Raylib_cs.Shader?> _byName = new(StringComparer.Ordinal);

    /// <summary>Compiles GLSL sources (null vertex source: the library's default quad shader).</summary>
    public static Raylib_cs.Shader Compile(string? vertex, string fragment) => RL.LoadShaderFromMemory(vertex, fragment);

    public RenderImage CreateImage(int width, int height, FilterMode filter)
    {
        if (_pool.Take(width, height, filter) is { } pooled)
        {
            return pooled;
        }
        var image = new RenderImage(width, height, filter);
        image.Native = RL.LoadRenderTexture(image.Width, image.Height);
        RenderTexturesAlive++;
        return image;
    }

    /// <summary>Pools the image with its render texture, to be handed out again.</summary>
    public void ReleaseImage(RenderImage image)
    {
        if (image.Native is RenderTexture2D)
        {
            _pool.Give(image);
        }
    }

    private void Unload(RenderImage image)
    {
        if (image.Native is RenderTexture2D rt)
        {
            RL.UnloadRenderTexture(rt);
            RenderTexturesAlive--;
        }
        image.Native = null;
    }

    /// <summary>Frees pooled render textures of sizes no longer used (after a window resize) and stale CPU-texture uploads.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        _pool.Trim(4, _unload);
        foreach ((ETexture t, GpuTexture g) in _textures)
        {
            if (_frame - g.LastUsed > 240)
            {
                _stale.Add(t);
            }
        }
        foreach (ETexture t in _stale)
        {
            RL.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
        _stale.Clear();
    }

    public void Blit(RenderImage source, RenderImage destination, EMaterial? material)
    {
        if (source.Native is not RenderTexture2D src || destination.Native is not RenderTexture2D dst)
        {
            return;
        }
        RL.SetTextureFilter(src.Texture, source.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.BeginTextureMode(dst);
        Rlgl.DisableColorBlend();
        Raylib_cs.Shader? program = material == null || string.IsNullOrEmpty(material.Shader.FragmentSource) ? null : CompileOnce(material.Shader);
        bool shaded = program != null;
        if (program is Raylib_cs.Shader sh)
        {
            RL.BeginShaderMode(sh);
            ApplyParameters(sh, material!);
        }
        DrawFlipped(src.Texture, destination.Width, destination.Height);
        if (shaded)
        {
            RL.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
    }

    /// <summary>Draws a render texture upright over a target of the given size.</summary>
    public static void DrawFlipped(Raylib_cs.Texture2D texture, int width, int height) =>
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private void ApplyParameters(Raylib_cs.Shader sh, EMaterial material)
    {
        foreach ((string name, float v) in material.Floats)
        {
            int loc = Location(sh, name);
            if (loc >= 0)
            {
                RL.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);
            }
        }
        foreach ((string name, int v) in material.Ints)
        {
            int loc = Location(sh, name);
            if (loc >= 0)
            {
                RL.SetShaderValue(sh, loc, v, ShaderUniformDataType.Int);
            }
        }
        foreach ((string name, EColor c) in material.Colors)
        {
            int loc = Location(sh, name);
            if (loc >= 0)
            {
                RL.SetShaderValue(sh, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            }
        }
        foreach ((string name, object t) in material.Textures)
        {
            int loc = Location(sh, name);
            if (loc < 0)
            {
                continue;
            }
            if (t is ETexture cpu)
            {
                RL.SetShaderValueTexture(sh, loc, Upload(cpu));
            }
            else if (t is RenderImage img && img.Native is RenderTexture2D rt)
            {
                RL.SetShaderValueTexture(sh, loc, rt.Texture);
                RL.SetTextureFilter(rt.Texture, img.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            }
        }
    }

    private int Location(Raylib_cs.Shader sh, string parameter)
    {
        if (!_locations.TryGetValue((sh.Id, parameter), out int loc))
        {
            loc = RL.GetShaderLocation(sh, ShaderLibrary.UniformName(parameter));
            _locations[(sh.Id, parameter)] = loc;
        }
        return loc;
    }

    /// <summary>The GPU copy of a CPU texture, uploaded again when its revision has changed.</summary>
    public unsafe Raylib_cs.Texture2D Upload(ETexture texture)
    {
        if (!_textures.TryGetValue(texture, out GpuTexture? g))
        {
            Image img = RL.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Black);
            Raylib_cs.Texture2D t = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            g = new GpuTexture(t) { Revision = -1 };
            _textures[texture] = g;
        }
        g.LastUsed = _frame;
        if (g.Revision != texture.Revision)
        {
            // One upload buffer for every texture, as large as the largest: a console redrawn often costs no
            // new buffer each time.
            int size = texture.Pixels.Length * 4;
            if (_upload.Length < size)
            {
                _upload = new byte[size];
            }
            byte[] bytes = ToRgba8(texture, _upload);
            fixed (byte* p = bytes)
            {
                RL.UpdateTexture(g.Texture, p);
            }
            g.Revision = texture.Revision;
        }
        // Sampling state is set only when it changes: meshes share textures, and each change binds the texture.
        TextureFilter filter = texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
        if (g.Filter != filter)
        {
            RL.SetTextureFilter(g.Texture, filter);
            g.Filter = filter;
        }
        // The window library sets one wrap mode for both directions; repeat wins when either repeats.
        TextureWrap wrap = texture.WrapU == WrapMode.Repeat || texture.WrapV == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
        if (g.Wrap != wrap)
        {
            RL.SetTextureWrap(g.Texture, wrap);
            g.Wrap = wrap;
        }
        return g.Texture;
    }

    /// <summary>RGBA bytes with row 0 the bottom row: the first row uploaded is the bottom of the texture.</summary>
    public static byte[] ToRgba8(ETexture texture) => ToRgba8(texture, new byte[texture.Pixels.Length * 4]);

    /// <summary>RGBA bytes of <paramref name="texture"/> written into <paramref name="bytes"/> (four per pixel), which it returns.</summary>
    public static byte[] ToRgba8(ETexture texture, byte[] bytes)
    {
        EColor[] px = texture.Pixels;
        if (bytes.Length < px.Length * 4)
        {
            throw new ArgumentException("the buffer is smaller than the texture", nameof(bytes));
        }
        for (int i = 0; i < px.Length; i++)
        {
            EColor c = px[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        _pool.Clear(_unload);
        foreach (GpuTexture g in _textures.Values)
        {
            RL.UnloadTexture(g.Texture);
        }
        _textures.Clear();
        foreach (Raylib_cs.Shader s in _compiled)
        {
            RL.UnloadShader(s);
        }
        _compiled.Clear();
        _byName.Clear();
    }

    private sealed class GpuTexture
    {
        public GpuTexture(Raylib_cs.Texture2D texture)
        {
            Texture = texture;
        }

        public Raylib_cs.Texture2D Texture { get; }

        public int Revision { get; set; }

        public long LastUsed { get; set; }

        public TextureFilter? Filter { get; set; }

        public TextureWrap? Wrap { get; set; }

    }
}
