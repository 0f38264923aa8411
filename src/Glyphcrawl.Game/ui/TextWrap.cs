using System.Text;

namespace Glyphcrawl.Game.UI;

/// <summary>Breaks long label texts into lines that fit their label (labels draw each line as it is).</summary>
public static class TextWrap
{
    /// <summary>Widest glyph advance of the HUD font, as a fraction of the text height.</summary>
    public const float GlyphAdvance = 0.55f;

    /// <summary>The narrowest screen the layout is made for, width over height.</summary>
    public const float NarrowestAspect = 4f / 3f;

    /// <summary>How many characters of a text of <paramref name="fontSize"/> (fraction of the screen height) fit in <paramref name="width"/> (fraction of the screen width).</summary>
    public static int Columns(float width, float fontSize) =>
        Math.Max(1, (int)(width * NarrowestAspect / (GlyphAdvance * fontSize)));

    /// <summary>The text with line breaks between words, so that no line is longer than <paramref name="columns"/> characters (a longer word is split).</summary>
    public static string Wrap(string text, int columns)
    {
        var result = new StringBuilder(text.Length + 8);
        foreach (string paragraph in text.Split('\n'))
        {
            if (result.Length > 0)
            {
                result.Append('\n');
            }
            int lineLength = 0;
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string rest = word;
                while (rest.Length > 0)
                {
                    if (lineLength > 0 && lineLength + 1 + Math.Min(rest.Length, columns) > columns)
                    {
                        result.Append('\n');
                        lineLength = 0;
                    }
                    else if (lineLength > 0)
                    {
                        result.Append(' ');
                        lineLength++;
                    }
                    int take = Math.Min(rest.Length, columns - lineLength);
                    result.Append(rest, 0, take);
                    lineLength += take;
                    rest = rest[take..];
                }
            }
        }
        return result.ToString();
    }
}
