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

    /// <summary>
    /// The text with line breaks between words, so that no line is longer than <paramref name="columns"/>
    /// characters (a longer word is split). Linear in the length of the text, however long its words.
    /// </summary>
    public static string Wrap(string text, int columns)
    {
        columns = Math.Max(1, columns);
        var result = new StringBuilder(text.Length + text.Length / columns + 8);
        int paragraph = 0;
        bool first = true;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0)
            {
                end = text.Length;
            }
            if (!first)
            {
                result.Append('\n');
            }
            first = false;
            WrapParagraph(result, text, paragraph, end, columns);
            paragraph = end + 1;
        }
        return result.ToString();
    }

    /// <summary><paramref name="text"/> cut after <paramref name="max"/> characters, with a note that it was.</summary>
    public static string Cut(string text, int max, string note = " ...")
    {
        if (text.Length <= max)
        {
            return text;
        }
        int keep = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..keep] + note;
    }

    private static void WrapParagraph(StringBuilder result, string text, int start, int end, int columns)
    {
        int lineLength = 0;
        int i = start;
        while (i < end)
        {
            while (i < end && text[i] == ' ')
            {
                i++;
            }
            if (i >= end)
            {
                break;
            }
            int wordEnd = text.IndexOf(' ', i, end - i);
            if (wordEnd < 0)
            {
                wordEnd = end;
            }
            while (i < wordEnd)
            {
                int rest = wordEnd - i;
                if (lineLength > 0 && lineLength + 1 + Math.Min(rest, columns) > columns)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    result.Append(' ');
                    lineLength++;
                }
                int take = Math.Min(rest, columns - lineLength);
                if (take > 1 && take < rest && char.IsHighSurrogate(text[i + take - 1]))
                {
                    // Never part a surrogate pair across lines.
                    take--;
                }
                result.Append(text, i, take);
                lineLength += take;
                i += take;
            }
        }
    }
}
