using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// What the "Hidden/ASCII" shader draws in one cell, computed on the CPU: the glyph of the ramp
/// and the colours of its lit ("ink") and unlit ("paper") pixels, for a cell of one colour and one
/// surface class. The shader's constants and formulas are mirrored here; a window test holds the two
/// together.
/// </summary>
public static class AsciiReference
{
    /// <summary>Ink brightness gain of the original and decimated modes.</summary>
    public const float InkGain = 1.8f;

    /// <summary>Share of the cell colour behind the glyph in the original and decimated modes.</summary>
    public const float Paper = 0.2f;

    /// <summary>How much brighter an outline cell's ink is, at full outline.</summary>
    public const float OutlineLift = 0.6f;

    /// <summary>A cell's choice. <see cref="Glyph"/> is −1 in overlay-only mode, where no glyph is drawn.</summary>
    public readonly record struct Cell(int Glyph, Color Ink, Color PaperColor);

    /// <summary>The brightness that picks the glyph: the square root of Rec. 601 luma.</summary>
    public static float Brightness(Color c) => MathF.Sqrt(Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0f, 1f));

    /// <summary>The ramp index of a cell colour, 0 (darkest) to 9, with no surface class.</summary>
    public static int GlyphIndex(Color c) => GlyphIndex(c, SurfaceLook.Plain, 0f);

    /// <summary>The ramp index of a cell of <paramref name="look"/> (as the eight-bit texture holds it), outlined by <paramref name="outline"/>.</summary>
    public static int GlyphIndex(Color c, SurfaceLook look, float outline) => Math.Clamp((int)(Level(c, look, outline) * 10f), 0, 9);

    /// <summary>Where on the ramp (0 to 1) the cell lands.</summary>
    public static float Level(Color c, SurfaceLook look, float outline)
    {
        float level = look.RampLow + (look.RampHigh - look.RampLow) * Brightness(c);
        return level + (look.RampHigh - level) * outline;
    }

    /// <summary>The outline of a cell of class <paramref name="cls"/> beside cells of <paramref name="neighbours"/>: its look's outline when a neighbour of another class has less.</summary>
    public static float Outline(int cls, IReadOnlyList<int> neighbours, Func<int, SurfaceLook> look)
    {
        float own = look(cls).Outline;
        foreach (int n in neighbours)
        {
            if (n != cls && look(n).Outline < own)
            {
                return own;
            }
        }
        return 0f;
    }

    /// <summary>The cell drawn for colour <paramref name="c"/> in <paramref name="mode"/>, with no surface class.</summary>
    public static Cell For(Color c, ASCII.ColorMode mode, Color foreground, Color background) =>
        For(c, mode, foreground, background, SurfaceLook.Plain, 0f);

    /// <summary>The cell drawn for colour <paramref name="c"/> of a surface drawn with <paramref name="look"/>.</summary>
    public static Cell For(Color c, ASCII.ColorMode mode, Color foreground, Color background, SurfaceLook look, float outline)
    {
        Color own = ClassColour(c, look);
        Color paper = new(own.R * Paper, own.G * Paper, own.B * Paper, 1f);
        float lift = look.Gain * (1f + outline * OutlineLift);
        return mode switch
        {
            ASCII.ColorMode.OVERLAY_ONLY => new Cell(-1, c with { A = 1f }, c with { A = 1f }),
            ASCII.ColorMode.ONE_BIT => new Cell(GlyphIndex(c, look, outline), foreground with { A = 1f }, background with { A = 1f }),
            ASCII.ColorMode.DECIMATED => new Cell(GlyphIndex(c, look, outline), new Color(Decimate(own.R, lift), Decimate(own.G, lift), Decimate(own.B, lift), 1f), paper),
            _ => new Cell(GlyphIndex(c, look, outline), new Color(Gain(own.R, lift), Gain(own.G, lift), Gain(own.B, lift), 1f), paper),
        };
    }

    /// <summary>The cell's colour drawn towards the class's hue at the cell's own luma.</summary>
    public static Color ClassColour(Color c, SurfaceLook look)
    {
        float y = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        float tintY = MathF.Max(0.299f * look.Tint.R + 0.587f * look.Tint.G + 0.114f * look.Tint.B, 0.05f);
        float k = y / tintY;
        float w = look.TintWeight;
        return new Color(c.R + (look.Tint.R * k - c.R) * w, c.G + (look.Tint.G * k - c.G) * w, c.B + (look.Tint.B * k - c.B) * w, 1f);
    }

    /// <summary>
    /// True when the GPU may round differently from this reference: the ramp level sits within half a
    /// hundredth of a glyph step, or (decimated) a channel sits within 0.002 of a colour-level step.
    /// </summary>
    public static bool IsTie(Color c, ASCII.ColorMode mode) => IsTie(c, mode, SurfaceLook.Plain, 0f);

    public static bool IsTie(Color c, ASCII.ColorMode mode, SurfaceLook look, float outline)
    {
        float b = Level(c, look, outline) * 10f;
        // At 10 and above the glyph is the last one whichever way the GPU rounds.
        if (MathF.Abs(b - MathF.Round(b)) < 0.005f && MathF.Round(b) < 10f && mode != ASCII.ColorMode.OVERLAY_ONLY)
        {
            return true;
        }
        if (mode == ASCII.ColorMode.DECIMATED)
        {
            Color own = ClassColour(c, look);
            float lift = look.Gain * (1f + outline * OutlineLift);
            foreach (float v in new[] { own.R, own.G, own.B })
            {
                float q = Math.Clamp(v * InkGain * lift, 0f, 1f) * 3f;
                if (MathF.Abs(q - MathF.Floor(q) - 0.5f) < 0.002f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static float Gain(float v, float lift) => Math.Clamp(v * InkGain * lift, 0f, 1f);

    private static float Decimate(float v, float lift) => MathF.Floor(Gain(v, lift) * 3f + 0.5f) / 3f;
}
