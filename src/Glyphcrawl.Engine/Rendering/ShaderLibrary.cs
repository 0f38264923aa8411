using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

/// <summary>Names of the shaders the renderer itself needs.</summary>
public static class ShaderNames
{
    /// <summary>Lit meshes: sun, point lights, ambient, fog.</summary>
    public const string Lit = "Glyphcrawl/Lit";
}

/// <summary>
/// The shaders a host can find by name (each host has its own, <see cref="EngineHost.Shaders"/>).
/// A name selects a registered entry, never a path: the files are fixed when the shader is registered.
/// Sources are read on first use; a missing file is logged once and the name then gives null, like an
/// unknown name. Safe to use from several threads.
///
/// Material parameters reach GLSL as uniforms named "u_" + the parameter name without leading
/// underscores ("_BitmapFont" becomes "u_BitmapFont", "mix" becomes "u_mix"), so that parameter names
/// never collide with GLSL's own words; the source picture of a pass is the sampler "texture0".
/// </summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, (string? Vertex, string Fragment)> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader?> _loaded = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Where missing files are reported; null stays quiet.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>The registered names, as they are now.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                return _entries.Keys.ToArray();
            }
        }
    }

    /// <summary>Registers <paramref name="name"/> with its GLSL files (a null vertex file uses the full-screen default).</summary>
    public ShaderLibrary Register(string name, string? vertexPath, string fragmentPath)
    {
        lock (_gate)
        {
            _entries[name] = (vertexPath, fragmentPath);
            _loaded.Remove(name);
        }
        return this;
    }

    public bool Contains(string name)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(name);
        }
    }

    /// <summary>The shader registered under <paramref name="name"/> with its sources, or null.</summary>
    public Shader? Find(string name)
    {
        lock (_gate)
        {
            if (_loaded.TryGetValue(name, out Shader? cached))
            {
                return cached;
            }
            Shader? s = Load(name);
            _loaded[name] = s;
            return s;
        }
    }

    private Shader? Load(string name)
    {
        if (!_entries.TryGetValue(name, out var e))
        {
            return null;
        }
        try
        {
            string? vs = e.Vertex == null ? null : File.ReadAllText(e.Vertex);
            string fs = File.ReadAllText(e.Fragment);
            return new Shader(name, vs, fs);
        }
        catch (IOException ex)
        {
            Log?.Error($"Shader \"{name}\" could not be read: {ex.Message}");
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            Log?.Error($"Shader \"{name}\" could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The GLSL uniform that carries the material parameter <paramref name="parameter"/>.</summary>
    public static string UniformName(string parameter) => "u_" + parameter.TrimStart('_');
}
