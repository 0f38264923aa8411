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
    private readonly Dictionary<(int W, int H), Stack<RenderTexture2D>> _pool = new();
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Shader, string Name), int> _locations = new();
    private readonly List<Raylib_cs.Shader> _compiled = new();
    private long _frame;

    /// <param name="sources">Shader sources by name; null takes them from the host the renderer is attached to.</param>
    public RaylibGraphicsBackend(Func<string, EShader?>? sources)
    {
        _sources = sources;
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
        var shader = new EShader(s.Name, s.VertexSource, s.FragmentSource);
        shader.Native = CompileOnce(shader);
        return shader;
    }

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
        var image = new RenderImage(width, height, filter);
        if (_pool.TryGetValue((image.Width, image.Height), out var free) && free.Count > 0)
        {
            image.Native = free.Pop();
        }
        else
        {
            image.Native = RL.LoadRenderTexture(image.Width, image.Height);
            RenderTexturesAlive++;
        }
        return image;
    }

    public void ReleaseImage(RenderImage image)
    {
        if (image.Native is RenderTexture2D rt)
        {
            if (!_pool.TryGetValue((image.Width, image.Height), out var free))
            {
                free = new Stack<RenderTexture2D>();
                _pool[(image.Width, image.Height)] = free;
            }
            free.Push(rt);
            image.Native = null;
        }
    }

    /// <summary>Frees pooled render textures of sizes no longer used (after a window resize) and stale CPU-texture uploads.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }
        foreach (var free in _pool.Values)
        {
            while (free.Count > 4)
            {
                RL.UnloadRenderTexture(free.Pop());
                RenderTexturesAlive--;
            }
        }
        var stale = new List<ETexture>();
        foreach ((ETexture t, GpuTexture g) in _textures)
        {
            if (_frame - g.LastUsed > 240)
            {
                stale.Add(t);
            }
        }
        foreach (ETexture t in stale)
        {
            RL.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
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
            byte[] bytes = ToRgba8(texture);
            fixed (byte* p = bytes)
            {
                RL.UpdateTexture(g.Texture, p);
            }
            g.Revision = texture.Revision;
        }
        RL.SetTextureFilter(g.Texture, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // The window library sets one wrap mode for both directions; repeat wins when either repeats.
        RL.SetTextureWrap(g.Texture, texture.WrapU == WrapMode.Repeat || texture.WrapV == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return g.Texture;
    }

    /// <summary>RGBA bytes with row 0 the bottom row: the first row uploaded is the bottom of the texture.</summary>
    public static byte[] ToRgba8(ETexture texture)
    {
        EColor[] px = texture.Pixels;
        var bytes = new byte[px.Length * 4];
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
        foreach (var free in _pool.Values)
        {
            while (free.Count > 0)
            {
                RL.UnloadRenderTexture(free.Pop());
            }
        }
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
    }
}
