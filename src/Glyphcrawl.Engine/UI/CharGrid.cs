using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.UI;

/// <summary>
/// A grid of characters, each with its own colour, drawn in equal cells over the widget's rectangle
/// on a <see cref="Background"/> (a text console as a widget). Its cells are written in place, so
/// changing what it shows makes nothing new.
/// </summary>
public sealed class CharGrid : Widget
{
    public CharGrid(int columns, int rows)
    {
        if (columns <= 0 || rows <= 0)
        {
            throw new ArgumentOutOfRangeException(columns <= 0 ? nameof(columns) : nameof(rows));
        }
        Columns = columns;
        Rows = rows;
        Chars = new char[columns * rows];
        Colors = new Color[columns * rows];
        Backgrounds = new Color[columns * rows];
        Clear();
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The characters, row by row from the top left; a space draws nothing.</summary>
    public char[] Chars { get; }

    public Color[] Colors { get; }

    /// <summary>Each cell's own background over <see cref="Background"/> (transparent: none).</summary>
    public Color[] Backgrounds { get; }

    /// <summary>Filled behind the whole grid.</summary>
    public Color Background { get; set; } = new(0f, 0f, 0f, 0.75f);

    public void Clear()
    {
        Array.Fill(Chars, ' ');
        Array.Clear(Backgrounds);
    }

    /// <summary>Sets cell (x, y); a cell outside the grid is ignored.</summary>
    public void Put(int x, int y, char c, Color color)
    {
        if (x < 0 || y < 0 || x >= Columns || y >= Rows)
        {
            return;
        }
        Chars[y * Columns + x] = c;
        Colors[y * Columns + x] = color;
    }

    public char CharAt(int x, int y) => x < 0 || y < 0 || x >= Columns || y >= Rows ? ' ' : Chars[y * Columns + x];
}
