using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Render;

/// <summary>The console operations of the ASCII pass: x is the column, y the row, both from 0 at the top left.</summary>
public sealed partial class ASCII
{
    /// <summary>Replaces the grid by a fresh one of <see cref="Whitespace"/>.</summary>
    public void ClearOverlay()
    {
        var grid = new OverlayChar[rows][];
        for (int r = 0; r < grid.Length; r++)
        {
            grid[r] = new OverlayChar[columns];
            Array.Fill(grid[r], Whitespace);
        }
        overlay = grid;
        isOverlayDirty = true;
    }

    public void PutChar(char c, Color foreground, int x, int y) => PutChar(c, foreground, background, x, y);

    /// <summary>Sets cell (x, y). A cell outside the grid is ignored rather than thrown over.</summary>
    public void PutChar(char c, Color foreground, Color background, int x, int y)
    {
        if (y < 0 || y >= overlay.Length || x < 0 || x >= overlay[y].Length)
        {
            return;
        }
        overlay[y][x] = new OverlayChar(c, foreground, background);
        isOverlayDirty = true;
    }

    public void PutString(string s, Color foreground, int x, int y) => PutString(s, foreground, background, x, y);

    /// <summary>Puts the characters of <paramref name="s"/> from (x, y) rightwards; what passes the right edge is dropped.</summary>
    public void PutString(string s, Color foreground, Color background, int x, int y)
    {
        for (int i = 0; i < s.Length && x + i < columns; i++)
        {
            PutChar(s[i], foreground, background, x + i, y);
        }
    }

    /// <summary>Clears the cells of the rectangle that lie inside the grid; marks the console changed in any case.</summary>
    public void ClearArea(int x, int y, int width, int height)
    {
        for (int r = Math.Max(0, y); r < y + height && r < overlay.Length; r++)
        {
            for (int k = Math.Max(0, x); k < x + width && k < overlay[r].Length; k++)
            {
                overlay[r][k] = Whitespace;
            }
        }
        isOverlayDirty = true;
    }

    /// <summary>
    /// Fills a rectangle with the colours, <paramref name="border"/> on its edge and spaces inside.
    /// A box that does not fit the console raises "Box does not fit screen!" and draws nothing.
    /// </summary>
    public void DrawBox(char border, Color foreground, Color background, int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || x + width > columns || y + height > rows || y + height > overlay.Length)
        {
            throw new InvalidOperationException("Box does not fit screen!");
        }
        for (int r = y; r < y + height; r++)
        {
            for (int k = x; k < x + width; k++)
            {
                bool edge = r == y || r == y + height - 1 || k == x || k == x + width - 1;
                overlay[r][k] = new OverlayChar(edge ? border : ' ', foreground, background);
            }
        }
        isOverlayDirty = true;
    }
}
