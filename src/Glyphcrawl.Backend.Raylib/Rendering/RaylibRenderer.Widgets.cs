/*
 * Draws the 2D layer over the finished picture: images, buttons, sliders, character grids and
 * labels. DrawWidgetLayers leads to DrawWidgets, directly or once per eye through DrawEyeWidgets;
 * DrawWidgets sorts the widgets and draws each by its type. LoadFont runs at initialisation and
 * FinishFont before the second frame, and _fontValid decides between the loaded font and the
 * library's built-in one. DrawText, Measure and Draw share one UTF-8 buffer, so a converted line
 * must be used before the next is converted.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Backend.Raylib.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>Pixel height the widget font is rasterised at; smaller text is drawn from mipmaps.</summary>
    private const int FontBaseSize = 64;

    /// <summary>Everything widget text may hold: Latin, Cyrillic, box drawing and a few symbols.</summary>
    public static int[] WidgetCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            cps.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            cps.Add(c);
        }
        for (int c = 0x400; c <= 0x45F; c++)
        {
            cps.Add(c);
        }
        for (int c = 0x2500; c <= 0x2593; c++)
        {
            cps.Add(c);
        }
        // Each of these symbols is a single UTF-16 unit, so the char is its code point; one above
        // U+FFFF would come out as two halves.
        foreach (int c in "№•·←→↑↓♥♦♣♠○●■□–—…«»“”„▲►▼◄")
        {
            cps.Add(c);
        }
        // Some symbols, such as « and ·, are already in the ranges above; without Distinct they
        // would be asked for twice.
        return cps.Distinct().ToArray();
    }

    /// <summary>
    /// On failure it logs and returns with _fontValid still false, which sends all text to the
    /// built-in font.
    /// </summary>
    private void LoadFont(EngineLog log)
    {
        if (_fontPath == null || !File.Exists(_fontPath))
        {
            log.Error($"Widget font not found ({_fontPath ?? "assets/fonts/DejaVuSansMono.ttf"}): using the built-in font, which has no Cyrillic");
            return;
        }
        int[] cps = WidgetCodepoints();
        Font f = RL.LoadFontEx(_fontPath, FontBaseSize, cps, cps.Length);
        // A failed load can hand back the built-in font, which is valid in itself, so the glyph
        // count is checked too: 459 code points are asked for, and fewer than 229 glyphs are
        // refused.
        if (!RL.IsFontValid(f) || f.GlyphCount < cps.Length / 2)
        {
            log.Error($"Widget font {_fontPath} could not be read: using the built-in font, which has no Cyrillic");
            return;
        }
        // The smaller sizes come from mipmaps, made after the first frame: making them is a large part of
        // start-up, and the first frame shows well enough with the full-size glyphs alone.
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _font = f;
        _fontValid = true;
        _fontMipmapsPending = true;
    }

    /// <summary>Gives the widget font its mipmaps, once, before the second frame (the first is on screen by then).</summary>
    private void FinishFont()
    {
        if (!_fontMipmapsPending)
        {
            return;
        }
        _fontMipmapsPending = false;
        // Passed by ref because the library writes the mipmap count back into the texture.
        // Trilinear filtering blends between those levels, so it is set afterwards.
        RL.GenTextureMipmaps(ref _font.Texture);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>The widgets over the picture: once, or in stereo once per eye (scaled into its half) with the gaze pointer in its middle.</summary>
    private void DrawWidgetLayers(Scene scene, EngineHost host)
    {
        if (!host.Graphics.StereoEnabled)
        {
            DrawWidgets(scene, host);
            return;
        }
        // The eye separation is 0 here: it moves a camera, and widgets are drawn without one.
        DrawEyeWidgets(scene, host, StereoLayout.Left(host.ScreenWidth, host.ScreenHeight, 0f, host.Stereo.GazeOffset));
        DrawEyeWidgets(scene, host, StereoLayout.Right(host.ScreenWidth, host.ScreenHeight, 0f, host.Stereo.GazeOffset));
    }

    private void DrawEyeWidgets(Scene scene, EngineHost host, EyeView eye)
    {
        // Shapes are clipped when the batch is sent, not when they are queued. Earlier ones go out
        // here unclipped, and the flush at the end sends this eye's while the clip is still set.
        Rlgl.DrawRenderBatchActive();
        RL.BeginScissorMode(eye.X, 0, eye.Width, host.ScreenHeight);
        Rlgl.PushMatrix();
        // Lets DrawWidgets go on working in full-screen pixels: with a scale of 0.5 and an origin
        // of (0, 180), the point (640, 100) lands on (320, 230).
        Rlgl.Translatef(eye.WidgetOrigin.X, eye.WidgetOrigin.Y, 0f);
        Rlgl.Scalef(eye.WidgetScale, eye.WidgetScale, 1f);
        DrawWidgets(scene, host);
        Rlgl.PopMatrix();
        // The gaze pointer: the middle of the eye's view.
        Vector2 c = eye.Centre(host.ScreenHeight);
        // Drawn after PopMatrix, so the radius is in real pixels: 8.64 at a height of 1080, and
        // never below 3.
        float r = MathF.Max(3f, host.ScreenHeight * 0.008f);
        RL.DrawCircleLines((int)c.X, (int)c.Y, r, ToRl(new EColor(1f, 1f, 1f, 0.85f)));
        RL.DrawCircle((int)c.X, (int)c.Y, r * 0.35f, ToRl(new EColor(1f, 1f, 1f, 0.85f)));
        Rlgl.DrawRenderBatchActive();
        RL.EndScissorMode();
    }

    private void DrawWidgets(Scene scene, EngineHost host)
    {
        int w = host.ScreenWidth;
        int h = host.ScreenHeight;
        List<Widget> widgets = _widgets;
        widgets.Clear();
        // Copied first, so that sorting leaves the scene's own collection alone.
        widgets.AddRange(scene.Registered<Widget>());
        // Lower orders are drawn first and end up underneath. The sort is not stable, so widgets
        // that overlap need different orders for a fixed result.
        widgets.Sort(ByOrder);
        foreach (Widget widget in widgets)
        {
            if (!widget.Visible)
            {
                continue;
            }
            int x = (int)(widget.Position.X * w);
            int y = (int)(widget.Position.Y * h);
            int ww = (int)(widget.Size.X * w);
            int hh = (int)(widget.Size.Y * h);
            switch (widget)
            {
                case ImageWidget img:
                    RL.DrawRectangle(x, y, ww, hh, ToRl(img.Color));
                    break;
                case Button b:
                    {
                        bool focused = host.Widgets.Focused == b;
                        EColor fill = focused ? Lighter(b.Color) : b.Color;
                        RL.DrawRectangle(x, y, ww, hh, ToRl(b.Interactable ? fill : fill * 0.6f));
                        // The border takes the button's own alpha, so it is as translucent as the
                        // button.
                        RL.DrawRectangleLines(x, y, ww, hh, ToRl((b.TextColor * 0.5f) with { A = b.Color.A }));
                        if (focused)
                        {
                            DrawFocus(x, y, ww, hh);
                        }
                        DrawText(b.Label, x, y, ww, hh, FitToWidth(b.Label, hh * 0.6f, ww * 0.94f), b.TextColor, TextAlign.Center);
                        break;
                    }
                case Slider s:
                    {
                        RL.DrawRectangle(x, y, ww, hh, ToRl(new EColor(0.1f, 0.1f, 0.1f, 0.8f)));
                        // An empty or reversed range gives 0 instead of a division by zero; a
                        // value of 30 between 20 and 60 gives 0.25, a quarter of the bar.
                        float t = s.MaxValue > s.MinValue ? (s.Value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
                        RL.DrawRectangle(x, y, (int)(ww * t), hh, ToRl(s.Color));
                        if (host.Widgets.Focused == s)
                        {
                            DrawFocus(x, y, ww, hh);
                        }
                        break;
                    }
                case CharGrid grid:
                    DrawCharGrid(grid, x, y, ww, hh);
                    break;
                case TextLabel label:
                    float size = MathF.Max(8f, label.FontSize * h);
                    // The backing goes first, at the same size and alignment as the text, so the
                    // text lies on it.
                    if (label.Backing.A > 0f)
                    {
                        DrawBacking(label.Text, x, y, ww, hh, size, label.Align, label.Backing);
                    }
                    DrawText(label.Text, x, y, ww, hh, size, label.Color, label.Align);
                    break;
            }
        }
        // Emptied so that the kept list does not hold on to widgets the scene has dropped.
        widgets.Clear();
    }

    private static readonly Comparison<Widget> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    // Kept from frame to frame, so that drawing widgets allocates nothing.
    private readonly List<Widget> _widgets = new();
    private bool _fontMipmapsPending;
    private byte[] _utf8 = new byte[256];

    /// <summary>The next line of <paramref name="rest"/> (up to a line feed), leaving the remainder in <paramref name="rest"/>.</summary>
    private static ReadOnlySpan<char> NextLine(ref ReadOnlySpan<char> rest)
    {
        // "ab\ncd" gives "ab" and leaves "cd"; with no line feed, the whole rest is the line and
        // nothing remains.
        int cut = rest.IndexOf('\n');
        ReadOnlySpan<char> line = cut < 0 ? rest : rest[..cut];
        rest = cut < 0 ? ReadOnlySpan<char>.Empty : rest[(cut + 1)..];
        return line;
    }

    /// <summary>
    /// "a\n" counts as two lines, the second empty. Callers loop by this count, because an empty
    /// remainder does not tell a blank last line from the end.
    /// </summary>
    private static int LineCount(string text) => text.AsSpan().Count('\n') + 1;

    /// <summary>The line as NUL-terminated UTF-8 in a buffer kept for the purpose (the window library reads C strings).</summary>
    private byte[] Utf8(ReadOnlySpan<char> line)
    {
        // The worst case plus the NUL, so GetBytes cannot run out of room. A line of 100 chars
        // needs 304 bytes, and a buffer of 256 then grows to 512.
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < most)
        {
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        }
        int length = System.Text.Encoding.UTF8.GetBytes(line, _utf8);
        // The buffer may still hold a longer earlier line; the NUL ends the text before those
        // leftovers.
        _utf8[length] = 0;
        return _utf8;
    }

    private unsafe Vector2 Measure(Font font, ReadOnlySpan<char> line, float size, float spacing)
    {
        // Pinned so that the garbage collector cannot move the buffer while native code reads it.
        fixed (byte* p = Utf8(line))
        {
            return RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
        }
    }

    private unsafe void Draw(Font font, ReadOnlySpan<char> line, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = Utf8(line))
        {
            RL.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
        }
    }

    /// <summary>
    /// Channels stop at 1, and alpha is raised to at least 0.95, so a translucent button turns
    /// nearly solid under focus.
    /// </summary>
    private static EColor Lighter(EColor c) => new(MathF.Min(1f, c.R + 0.18f), MathF.Min(1f, c.G + 0.18f), MathF.Min(1f, c.B + 0.22f), MathF.Max(c.A, 0.95f));

    /// <summary>The focus ring: a bright double outline just outside the widget.</summary>
    private static void DrawFocus(int x, int y, int w, int h)
    {
        // A widget 70 high gets a ring 5 thick. The rectangle grows by that much on each side and
        // its lines are drawn inwards, so the ring ends at the widget's edge.
        int t = Math.Max(2, h / 14);
        RL.DrawRectangleLinesEx(new Rectangle(x - t, y - t, w + 2 * t, h + 2 * t), t, ToRl(new EColor(1f, 0.85f, 0.3f, 1f)));
    }

    /// <summary>The largest size up to <paramref name="size"/> at which every line of <paramref name="text"/> fits <paramref name="width"/> (a caption stays on its button in narrow windows).</summary>
    private float FitToWidth(string text, float size, float width)
    {
        if (string.IsNullOrEmpty(text) || width <= 0)
        {
            return size;
        }
        Font font = _fontValid ? _font : RL.GetFontDefault();
        float widest = 0;
        ReadOnlySpan<char> rest = text;
        for (int i = LineCount(text); i > 0; i--)
        {
            widest = MathF.Max(widest, Measure(font, NextLine(ref rest), size, _fontValid ? 0f : size / 10f).X);
        }
        // Width grows in proportion to size, spacing included, so one measurement is enough: 300
        // wide at size 40, for a width of 240, gives 32. The floor of 6 comes before fitting.
        return widest > width ? MathF.Max(6f, size * width / widest) : size;
    }

    /// <summary>A plate behind each line of text, where <see cref="DrawText"/> puts the line.</summary>
    private void DrawBacking(string text, int x, int y, int w, int h, float size, TextAlign align, EColor color)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Font font = _fontValid ? _font : RL.GetFontDefault();
        float spacing = _fontValid ? 0f : size / 10f;
        string[] lines = text.Split('\n');
        // Font, spacing, line height and top must match those in DrawText, or the plates no longer
        // sit behind their lines.
        float lineHeight = size * 1.15f;
        float top = y + MathF.Max(0, (h - lineHeight * lines.Length) / 2f);
        float pad = MathF.Max(2f, size * 0.18f);
        for (int i = 0; i < lines.Length; i++)
        {
            // A blank line gets no plate but still takes its height, since the position comes from
            // i.
            if (lines[i].Length == 0)
            {
                continue;
            }
            Vector2 m = RL.MeasureTextEx(font, lines[i], size, spacing);
            float tx = align switch
            {
                TextAlign.Center => x + (w - m.X) / 2f,
                TextAlign.Right => x + w - m.X,
                _ => x,
            };
            // The plate reaches one pad to either side and half a pad above, and ends at the
            // bottom of the line.
            RL.DrawRectangle((int)(tx - pad), (int)(top + i * lineHeight - pad * 0.5f), (int)(m.X + pad * 2f), (int)(lineHeight + pad * 0.5f), ToRl(color));
        }
    }

    /// <summary>
    /// The box only places the text and does not clip it. Lines are taken as spans, so no string is
    /// made per line each frame.
    /// </summary>
    private void DrawText(string text, int x, int y, int w, int h, float size, EColor color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Font font = _fontValid ? _font : RL.GetFontDefault();
        float spacing = _fontValid ? 0f : size / 10f;
        int lines = LineCount(text);
        float lineHeight = size * 1.15f;
        // Centres the block vertically: two lines of size 20 take 46, so in a box 100 high they
        // start 27 down. A block taller than the box starts at its top.
        float top = y + MathF.Max(0, (h - lineHeight * lines) / 2f);
        ReadOnlySpan<char> rest = text;
        for (int i = 0; i < lines; i++)
        {
            ReadOnlySpan<char> line = NextLine(ref rest);
            Vector2 m = Measure(font, line, size, spacing);
            float tx = align switch
            {
                TextAlign.Center => x + (w - m.X) / 2f,
                TextAlign.Right => x + w - m.X,
                _ => x,
            };
            // Rounded to whole pixels, so glyphs are not blurred by falling between them.
            Draw(font, line, new Vector2(MathF.Round(tx), MathF.Round(top + i * lineHeight)), size, spacing, ToRl(color));
        }
    }
}
