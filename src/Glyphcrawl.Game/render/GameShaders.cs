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

    private static readonly object Gate = new();
    private static string? _sharedAssets;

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

    /// <summary>The shader <paramref name="name"/> as <paramref name="host"/> finds it (null when it has none).</summary>
    public static Shader? Find(Glyphcrawl.Engine.Core.EngineHost host, string name)
    {
        EnsureShared();
        return host.Graphics.FindShader(name);
    }

    /// <summary>
    /// Makes sure the process-wide library (the default of hosts that were given none) holds the game's
    /// shaders; the first call picks the assets folder.
    /// </summary>
    public static void EnsureShared(string? assetsDirectory = null)
    {
        lock (Gate)
        {
            if (_sharedAssets != null)
            {
                return;
            }
            _sharedAssets = assetsDirectory ?? Content.GameConfig.DefaultAssetsDirectory();
            RegisterAll(ShaderLibrary.Shared, _sharedAssets);
        }
    }
}
