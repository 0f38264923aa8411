using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The game's shaders by name. Names select one of these entries; the GLSL files live in the
/// assets folder under shaders/.
/// </summary>
public static class GameShaders
{
    public const string Ascii = "Hidden/ASCII";
    public const string Scanlines = "Hidden/Scanlines";
    public const string CharacterCells = "Hidden/CharacterCells";
    public const string MovieCells = "Hidden/MovieCells";
    public const string AsciiArt = "Hidden/AsciiArt";
    public const string Lit = ShaderNames.Lit;

    /// <summary>Every registered name with its vertex file (null: the full-screen quad) and fragment file.</summary>
    public static readonly IReadOnlyList<(string Name, string? Vertex, string Fragment)> Entries = new (string, string?, string)[]
    {
        (Ascii, "fullscreen.vert", "ascii.frag"),
        (Scanlines, "fullscreen.vert", "scanlines.frag"),
        (CharacterCells, "fullscreen.vert", "cells.frag"),
        (MovieCells, "fullscreen.vert", "movie.frag"),
        (AsciiArt, "fullscreen.vert", "art.frag"),
        (Lit, "lit.vert", "lit.frag"),
    };

    /// <summary>Registers the game's shaders, reading from <paramref name="assetsDirectory"/>/shaders.</summary>
    public static ShaderLibrary RegisterAll(ShaderLibrary library, string assetsDirectory)
    {
        string dir = Path.Combine(assetsDirectory, "shaders");
        foreach ((string name, string? vs, string fs) in Entries)
        {
            library.Register(name, vs == null ? null : Path.Combine(dir, vs), Path.Combine(dir, fs));
        }
        return library;
    }

    /// <summary>A fresh library of the game's shaders.</summary>
    public static ShaderLibrary For(string assetsDirectory) => RegisterAll(new ShaderLibrary(), assetsDirectory);

    /// <summary>Registers the game's shaders from <paramref name="assetsDirectory"/> in <paramref name="host"/>'s own library.</summary>
    public static void Register(EngineHost host, string assetsDirectory)
    {
        RegisterAll(host.Shaders, assetsDirectory);
        host.Services.GetOrAdd(_ => new Registered(assetsDirectory));
    }

    /// <summary>
    /// The shader <paramref name="name"/> as <paramref name="host"/> finds it (null when it has none). A
    /// host that was made without the game's defaults gets the game's shaders from the default assets
    /// folder on first use.
    /// </summary>
    public static Shader? Find(EngineHost host, string name)
    {
        if (host.Services.Find<Registered>() == null)
        {
            Register(host, Content.GameConfig.DefaultAssetsDirectory());
        }
        return host.Graphics.FindShader(name);
    }

    /// <summary>Marks a host whose library holds the game's shaders, and where they were read from.</summary>
    private sealed record Registered(string AssetsDirectory);
}
