using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Render;

/// <summary>
/// What the "Hidden/ASCII" shader draws in one cell, computed on the CPU: the glyph of the ramp
/// and the colours of its lit ("ink") and unlit ("paper") pixels, for a cell of one colour. The
/// shader's constants and formulas are mirrored here; a window test holds the two together.
/// </summary>
public static class AsciiReference
{
    /// <summary>Ink brightness gain of the original and decimated modes.</summary>
    public const float InkGain = 1.8f;

    /// <summary>Share of the cell colour behind the glyph in the original and decimated modes.</summary>
    public const float Paper = 0.2f;

    /// <summary>A cell's choice. <see cref="Glyph"/> is −1 in overlay-only mode, where no glyph is drawn.</summary>
    public readonly record struct Cell(int Glyph, Color Ink, Color PaperColor);

    /// <summary>The brightness that picks the glyph: the square root of Rec. 601 luma.</summary>
    public static float Brightness(Color c) => MathF.Sqrt(Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0f, 1f));

    /// <summary>The ramp index of a cell colour, 0 (darkest) to 9.</summary>
    public static int GlyphIndex(Color c) => Math.Min((int)(Brightness(c) * 10f), 9);

    /// <summary>The cell drawn for colour <paramref name="c"/> in <paramref name="mode"/>.</summary>
    public static Cell For(Color c, ASCII.ColorMode mode, Color foreground, Color background)
    {
        Color paper = new(c.R * Paper, c.G * Paper, c.B * Paper, 1f);
        return mode switch
        {
            ASCII.ColorMode.OVERLAY_ONLY => new Cell(-1, c with { A = 1f }, c with { A = 1f }),
            ASCII.ColorMode.ONE_BIT => new Cell(GlyphIndex(c), foreground with { A = 1f }, background with { A = 1f }),
            ASCII.ColorMode.DECIMATED => new Cell(GlyphIndex(c), new Color(Decimate(c.R), Decimate(c.G), Decimate(c.B), 1f), paper),
            _ => new Cell(GlyphIndex(c), new Color(Gain(c.R), Gain(c.G), Gain(c.B), 1f), paper),
        };
    }

    /// <summary>
    /// True when the GPU may round differently from this reference: the brightness sits within
    /// 0.005 of a ramp step (in tenths), or (decimated) a channel sits within 0.002 of a colour-level step.
    /// </summary>
    public static bool IsTie(Color c, ASCII.ColorMode mode)
    {
        float b = Brightness(c) * 10f;
        if (MathF.Abs(b - MathF.Round(b)) < 0.005f && mode != ASCII.ColorMode.OVERLAY_ONLY)
        {
            return true;
        }
        if (mode == ASCII.ColorMode.DECIMATED)
        {
            foreach (float v in new[] { c.R, c.G, c.B })
            {
                float q = Math.Clamp(v * InkGain, 0f, 1f) * 3f;
                if (MathF.Abs(q - MathF.Floor(q) - 0.5f) < 0.002f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static float Gain(float v) => Math.Clamp(v * InkGain, 0f, 1f);

    private static float Decimate(float v) => MathF.Floor(Gain(v) * 3f + 0.5f) / 3f;
}
