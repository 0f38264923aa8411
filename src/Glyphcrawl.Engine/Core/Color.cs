/*
 * Holds a colour as four floats and computes on them component by component, alpha included, with
 * no clamping, so results can leave the 0 to 1 range.
 */
namespace Glyphcrawl.Engine.Core;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Cyan = new(0, 1, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>
    /// Alpha is subtracted too: White - Black has alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    /// <summary>Hue, saturation and value from 0 to 1 to an opaque colour.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps the hue into one turn, so -0.25 becomes 0.75; a tiny negative hue can round to 1,
        // where the switch's last arm gives the same colour as hue 0.
        h = h - MathF.Floor(h);
        float c = v * s;
        float hp = h * 6f;
        // Hue 0.5 gives hp = 3 and x = c, so green and blue come out equal.
        float x = c * (1 - MathF.Abs(hp % 2f - 1));
        (float r, float g, float b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        // Lifts the channels so that the largest equals v and the smallest v * (1 - s).
        float m = v - c;
        return new Color(r + m, g + m, b + m, 1f);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
