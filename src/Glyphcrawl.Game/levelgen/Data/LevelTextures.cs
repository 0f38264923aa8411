using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// The level's surface textures, generated in code: stone bricks, wooden planks, floor flags, ceiling
/// beams and a banded door. Each has its own pattern at the size of a character cell (bold courses,
/// large flags, long beams, upright planks), so the passes give each surface its own texture of glyphs.
/// Each texture is made once per instance; a host keeps one (<see cref="For"/>), so a scene built again
/// reuses them.
/// </summary>
public sealed class LevelTextures
{
    private static readonly Dictionary<string, Func<Texture2D>> Builders = new(StringComparer.Ordinal)
    {
        ["bricks"] = Bricks,
        ["planks"] = Planks,
        ["flags"] = Flags,
        ["beams"] = Beams,
        ["door"] = DoorPlanks,
    };

    private readonly Dictionary<string, Texture2D> _built = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>The textures of <paramref name="host"/>.</summary>
    public static LevelTextures For(EngineHost host) => host.Services.Get<LevelTextures>();

    /// <summary>The texture named <paramref name="name"/>, or null for an unknown name.</summary>
    public Texture2D? Get(string name)
    {
        lock (_built)
        {
            if (_built.TryGetValue(name, out Texture2D? t))
            {
                return t;
            }
            if (!Builders.TryGetValue(name, out Func<Texture2D>? build))
            {
                return null;
            }
            t = build();
            t.Name = name;
            _built[name] = t;
            return t;
        }
    }

    // Brightness multipliers: the surface colour tints them.
    private static Texture2D Bricks()
    {
        var t = new Texture2D(32, 32, FilterMode.Point, WrapMode.Repeat);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                int row = y / 8;
                int shifted = (x + (row % 2 == 0 ? 0 : 8)) % 16;
                // Bold mortar, two pixels of eight, so the courses show at the size of a character cell.
                bool mortar = y % 8 < 2 || shifted < 2;
                float v = mortar ? 0.3f : 0.85f + 0.15f * Noise(x, y);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Planks()
    {
        var t = new Texture2D(32, 32, FilterMode.Point, WrapMode.Repeat);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool gap = x % 8 == 0;
                float grain = 0.8f + 0.2f * MathF.Sin((y + x * 3) * 0.9f) * 0.5f + 0.1f * Noise(x, y);
                float v = gap ? 0.4f : grain;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Flags()
    {
        var t = new Texture2D(32, 32, FilterMode.Point, WrapMode.Repeat);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool joint = x % 16 == 0 || y % 16 == 0;
                float v = joint ? 0.5f : 0.8f + 0.2f * Noise(x / 2, y / 2);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    // Long dark beams across lighter boards: the ceiling reads as something overhead, not another floor.
    private static Texture2D Beams()
    {
        var t = new Texture2D(32, 32, FilterMode.Point, WrapMode.Repeat);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool beam = y % 16 < 5;
                float v = beam ? 0.45f + 0.1f * Noise(x / 4, y) : 0.85f + 0.15f * Noise(x, y / 2);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    // Upright planks with two iron bands: a door, not a wall.
    private static Texture2D DoorPlanks()
    {
        var t = new Texture2D(32, 32, FilterMode.Point, WrapMode.Repeat);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                bool band = y % 16 is 3 or 4;
                bool gap = x % 8 == 0;
                float v = band ? 0.35f : gap ? 0.5f : 0.9f + 0.1f * Noise(x, y / 3);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        }
        t.Apply();
        return t;
    }

    private static float Noise(int x, int y)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }
}
