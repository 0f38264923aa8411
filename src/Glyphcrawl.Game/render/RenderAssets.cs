using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// The character passes' assets from the assets folder: the console font with its character mapping
/// and the two glyph strips. A missing or unreadable file is logged once and replaced by a coarse
/// font made in code, so the passes still run.
/// </summary>
public sealed class RenderAssets
{
    public const string FontFile = "fonts/glyphcrawl-8x16.png";
    public const string MappingFile = "fonts/glyphcrawl-8x16.txt";
    public const string StripFile = "fonts/strip-16x16.png";
    public const string MovieFile = "fonts/movie-12x12.png";

    /// <summary>The ten-glyph ramp of the ASCII pass, dark to bright.</summary>
    public const string LookupRamp = " .:-=+*#%@";

    public Texture2D Font { get; private init; } = null!;

    public string Mapping { get; private init; } = string.Empty;

    /// <summary>Eight 16 × 16 glyphs, dark to bright.</summary>
    public Texture2D Strip { get; private init; } = null!;

    /// <summary>Ten 12 × 12 glyphs in one row, dark to bright.</summary>
    public Texture2D MovieSheet { get; private init; } = null!;

    /// <summary>True when something was missing and a made-up replacement is in use.</summary>
    public bool UsesFallback { get; private init; }

    /// <summary>The assets of <paramref name="assetsDirectory"/> for <paramref name="host"/>, read once per host; problems go to its log.</summary>
    public static RenderAssets Load(EngineHost host, string assetsDirectory) =>
        host.Services.Get<Cache>().Get(assetsDirectory, host.Log);

    /// <summary>Reads the assets of <paramref name="dir"/> afresh; problems go to <paramref name="log"/>.</summary>
    public static RenderAssets Read(string dir, EngineLog? log)
    {
        bool fallback = false;
        // One line for the console font, whichever of its two files is at fault.
        Texture2D? font = TryPng(Path.Combine(dir, FontFile), out string? fontProblem);
        string? mapping = null;
        try
        {
            mapping = File.ReadAllText(Path.Combine(dir, MappingFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fontProblem ??= $"its character mapping {Path.Combine(dir, MappingFile)} could not be read ({e.Message})";
        }
        if (font != null && mapping != null && !MappingFits(font, mapping))
        {
            fontProblem = "its image does not match its character mapping";
        }
        if (fontProblem != null)
        {
            log?.Error($"The console font cannot be used: {fontProblem}; using a coarse built-in font");
            (font, mapping) = FallbackFont();
            fallback = true;
        }
        Texture2D strip = TryPng(Path.Combine(dir, StripFile), log) ?? FallbackStrip(8, 16);
        Texture2D movie = TryPng(Path.Combine(dir, MovieFile), log) ?? FallbackStrip(10, 12);
        return new RenderAssets { Font = font!, Mapping = mapping!, Strip = strip, MovieSheet = movie, UsesFallback = fallback || strip.Name == "fallback" || movie.Name == "fallback" };
    }

    private static Texture2D? TryPng(string path, EngineLog? log)
    {
        Texture2D? image = TryPng(path, out string? problem);
        if (problem != null)
        {
            log?.Error($"Font image {problem}");
        }
        return image;
    }

    private static Texture2D? TryPng(string path, out string? problem)
    {
        problem = null;
        try
        {
            return Png.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = $"{path} could not be read ({e.Message})";
            return null;
        }
    }

    /// <summary>True when the mapping gives whole glyph cells on the font and maps the space and the ramp.</summary>
    public static bool MappingFits(Texture2D font, string mapping)
    {
        string[] lines = mapping.Split('\n');
        if (lines[0].Length == 0 || font.Width % lines[0].Length != 0 || font.Height % lines.Length != 0)
        {
            return false;
        }
        foreach (char c in LookupRamp)
        {
            if (!mapping.Contains(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A coarse 8 × 8 font made in code: printable ASCII as blocks whose fill grows along the ramp.</summary>
    public static (Texture2D Font, string Mapping) FallbackFont()
    {
        const int perRow = 16;
        var chars = new List<char>();
        for (int c = 32; c < 127; c++)
        {
            chars.Add((char)c);
        }
        int rowCount = (chars.Count + perRow - 1) / perRow;
        var font = new Texture2D(perRow * 8, rowCount * 8, FilterMode.Point) { Name = "fallback" };
        var lines = new List<string>();
        for (int r = 0; r < rowCount; r++)
        {
            var line = new System.Text.StringBuilder();
            for (int k = 0; k < perRow; k++)
            {
                int i = r * perRow + k;
                char ch = i < chars.Count ? chars[i] : ' ';
                line.Append(ch);
                int ramp = LookupRamp.IndexOf(ch);
                int fill = ch == ' ' ? 0 : ramp >= 0 ? ramp * 8 / 9 : 5;
                for (int dy = 0; dy < 8; dy++)
                {
                    for (int dx = 0; dx < 8; dx++)
                    {
                        bool lit = dx >= 4 - fill / 2 && dx < 4 + (fill + 1) / 2 && dy >= 4 - fill / 2 && dy < 4 + (fill + 1) / 2;
                        font.SetPixel(k * 8 + dx, font.Height - (r + 1) * 8 + dy, lit ? Color.White : Color.Black);
                    }
                }
            }
            lines.Add(line.ToString());
        }
        font.Apply();
        return (font, string.Join('\n', lines));
    }

    /// <summary>A host's assets by folder: the font images are read once, whatever the scene loads.</summary>
    private sealed class Cache
    {
        private readonly Dictionary<string, RenderAssets> _byFolder = new(StringComparer.Ordinal);

        public RenderAssets Get(string folder, EngineLog log)
        {
            lock (_byFolder)
            {
                if (!_byFolder.TryGetValue(folder, out RenderAssets? a))
                {
                    a = Read(folder, log);
                    _byFolder[folder] = a;
                }
                return a;
            }
        }
    }

    private static Texture2D FallbackStrip(int count, int size)
    {
        var t = new Texture2D(count * size, size, FilterMode.Point) { Name = "fallback" };
        for (int i = 0; i < count; i++)
        {
            int fill = i * size / count;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    bool lit = Math.Abs(x - size / 2) * 2 < fill && Math.Abs(y - size / 2) * 2 < fill;
                    t.SetPixel(i * size + x, y, lit ? Color.White : Color.Black);
                }
            }
        }
        t.Apply();
        return t;
    }
}
