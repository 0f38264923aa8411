/*
 * Draws the overlay's layers in list order, and each layer's items in theirs, so later ones cover
 * earlier ones. RenderFrame calls it after the widgets, once over the whole screen even in stereo.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The platform's drawing (advertisements) over every widget of the scene.</summary>
    private void DrawOverlay(EngineHost host)
    {
        int w = host.ScreenWidth;
        int h = host.ScreenHeight;
        // Indexed loops: the overlay is drawn every frame and must not allocate enumerators.
        IReadOnlyList<OverlayLayer> layers = host.Overlay.Layers;
        for (int li = 0; li < layers.Count; li++)
        {
            IReadOnlyList<OverlayItem> items = layers[li].Items;
            for (int i = 0; i < items.Count; i++)
            {
                OverlayItem item = items[i];
                // Position and size are fractions of the screen, cut to whole pixels: an X of 0.25
                // on a screen 1280 wide gives 320.
                int x = (int)(item.Position.X * w);
                int y = (int)(item.Position.Y * h);
                int ww = (int)(item.Size.X * w);
                int hh = (int)(item.Size.Y * h);
                switch (item.Shape)
                {
                    case OverlayShape.Fill:
                        RL.DrawRectangle(x, y, ww, hh, ToRl(item.Color));
                        break;
                    case OverlayShape.Outline:
                        RL.DrawRectangleLines(x, y, ww, hh, ToRl(item.Color));
                        break;
                    case OverlayShape.Text:
                        // The font size is a fraction of the screen height, at least 8 pixels:
                        // 0.01 of 720 would be 7.2 and becomes 8.
                        DrawText(item.Text, x, y, ww, hh, MathF.Max(8f, item.FontSize * h), item.Color, item.Align);
                        break;
                }
            }
        }
    }
}
