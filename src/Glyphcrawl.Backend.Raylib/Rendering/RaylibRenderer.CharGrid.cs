using System.Numerics;
using Glyphcrawl.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>A character grid: its background, each cell's own, then each character centred in its cell at the largest size the cell holds.</summary>
    private void DrawCharGrid(CharGrid grid, int x, int y, int w, int h)
    {
        RL.DrawRectangle(x, y, w, h, ToRl(grid.Background));
        float cellW = w / (float)grid.Columns;
        float cellH = h / (float)grid.Rows;
        Font font = _fontValid ? _font : RL.GetFontDefault();
        // A monospaced glyph is about 0.6 of its size wide.
        float size = MathF.Max(6f, MathF.Min(cellH, cellW / 0.6f));
        float dx = (cellW - size * 0.6f) / 2f;
        float dy = (cellH - size) / 2f;
        for (int r = 0; r < grid.Rows; r++)
        {
            for (int c = 0; c < grid.Columns; c++)
            {
                int i = r * grid.Columns + c;
                if (grid.Backgrounds[i].A > 0f)
                {
                    RL.DrawRectangle((int)(x + c * cellW), (int)(y + r * cellH), (int)MathF.Ceiling(cellW), (int)MathF.Ceiling(cellH), ToRl(grid.Backgrounds[i]));
                }
                char ch = grid.Chars[i];
                if (ch == ' ')
                {
                    continue;
                }
                var at = new Vector2(MathF.Round(x + c * cellW + dx), MathF.Round(y + r * cellH + dy));
                RL.DrawTextCodepoint(font, ch, at, size, ToRl(grid.Colors[i]));
            }
        }
    }
}
