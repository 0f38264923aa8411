/*
 * Checks that the registered shaders compile, and that the ASCII shader on the GPU draws the same
 * cells as the reference written in C#. Compare makes a picture with one random colour per cell
 * and a surface class in its alpha, sends it through the ASCII material, reads the result back and
 * judges each cell by the glyph and the two colours that AsciiReference expects. Cells too close
 * to call are counted as ties and left out. Graphics work runs inside the window's Invoke, and the
 * counts are judged after it returns.
 */
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Raylib_cs;
using EColor = Glyphcrawl.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Glyphcrawl.Window.Tests;

/// <summary>The ASCII shader against its C# reference, cell by cell, and every shader compiling.</summary>
[Collection("window")]
public sealed class AsciiReferenceTests
{
    /// <summary>
    /// Makes 7200 cells, so fewer than 360 may be ties, and with no ties at most 7 may differ.
    /// </summary>
    private const int Columns = 120;
    private const int Rows = 60;
    private readonly RenderWindow _window;

    public AsciiReferenceTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void Every_registered_shader_compiles_as_glsl_330()
    {
        var library = GameShaders.For(new GameConfig().AssetsDirectory);
        var failed = _window.Invoke(() =>
        {
            var bad = new List<string>();
            foreach (string name in library.Names)
            {
                Engine.Rendering.Shader s = library.Find(name)!;
                Assert.StartsWith("#version 330", s.FragmentSource.TrimStart());
                Assert.DoesNotContain("#extension", s.FragmentSource);
                Raylib_cs.Shader sh = RaylibGraphicsBackend.Compile(s.VertexSource, s.FragmentSource);
                // When compiling fails raylib can fall back to its default shader, which counts as
                // valid, so the id is compared too. Such a shader is not unloaded, because the
                // default one belongs to raylib.
                if (!RL.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
                {
                    bad.Add(name);
                }
                else
                {
                    RL.UnloadShader(sh);
                }
            }
            return bad;
        });
        Assert.Empty(failed);
    }

    [WindowTheory]
    [InlineData(ASCII.ColorMode.ORIGINAL, false)]
    [InlineData(ASCII.ColorMode.DECIMATED, false)]
    [InlineData(ASCII.ColorMode.ONE_BIT, false)]
    [InlineData(ASCII.ColorMode.OVERLAY_ONLY, false)]
    [InlineData(ASCII.ColorMode.ORIGINAL, true)]
    [InlineData(ASCII.ColorMode.DECIMATED, true)]
    [InlineData(ASCII.ColorMode.ONE_BIT, true)]
    public void The_shader_draws_the_cells_the_reference_chooses(ASCII.ColorMode mode, bool classes)
    {
        (int equal, int ties, int total, string firstMismatch) = _window.Invoke(() => Compare(mode, classes));
        int compared = total - ties;
        // Appended, so the file gathers one line per case over successive runs.
        File.AppendAllText(Path.Combine(RenderWindow.ShotDirectory, "ascii-reference.txt"), $"{mode}{(classes ? " with surface classes" : string.Empty)}: {equal} of {compared} compared cells equal, {ties} ties, {total} cells\n");
        // Limits the ties first, so that a good score cannot come from leaving out much of the
        // picture.
        Assert.True(ties < total / 20, $"{ties} ties of {total} cells");
        Assert.True(equal >= compared * 0.999, $"{equal} of {compared} cells equal in {mode}; first mismatch: {firstMismatch}");
    }

    /// <summary>The looks as the shader reads them from the eight-bit look texture.</summary>
    private static SurfaceLook Look(int cls) =>
        (SurfaceLook.Game.TryGetValue(cls, out SurfaceLook l) ? l : SurfaceLook.Plain).Quantised();

    /// <summary>
    /// Returns the matching cells, the ties, all cells, and a description of the first mismatch or
    /// "none". Ties are part of the total but not of the matches.
    /// </summary>
    private static (int Equal, int Ties, int Total, string First) Compare(ASCII.ColorMode mode, bool classes)
    {
        (EngineHost host, RaylibRenderer renderer) = RenderWindow.CreateHost(640, 360);
        using (host)
        {
            ASCII ascii = null!;
            RenderWindow.Load(host, scene =>
            {
                SceneObject cam = RenderTestScene.BuildWithPasses(scene, new GameConfig());
                ascii = cam.GetComponent<ASCII>()!;
                ascii.columns = Columns;
                ascii.rows = Rows;
                ascii.pixelate = false;
                ascii.colorMode = mode;
                ascii.foreground = new EColor(0.2f, 1f, 0.4f, 1f);
                ascii.background = new EColor(0.05f, 0.1f, 0.3f, 1f);
                ascii.Enabled = true;
            });
            // A frame runs before the cell size is read from the component; that size then fixes
            // the picture at a whole number of cells.
            host.Frame(1f / 60f);
            int cw = ascii.charWidth, ch = ascii.charHeight;
            int w = Columns * cw, h = Rows * ch;

            // A picture of one colour per cell, in 8-bit steps as the GPU stores them, with a surface
            // class per cell in its alpha (in runs of a few cells, so that classes meet as in a picture).
            var colours = new EColor[Rows, Columns];
            var cls = new int[Rows, Columns];
            var picture = new Engine.Rendering.Texture2D(w, h, FilterMode.Point);
            // A fixed seed, so a mismatch shows up at the same cell on the next run.
            var rng = new System.Random(1234);
            for (int r = 0; r < Rows; r++)
            {
                for (int k = 0; k < Columns; k++)
                {
                    // A new class from 0 to 11 is drawn in every fourth column and throughout
                    // every third row; other cells copy their left neighbour. In row 1, columns 0
                    // to 3 share one class and column 4 draws again. Column 0 always draws, so a
                    // copy has a neighbour to read.
                    cls[r, k] = !classes ? 0 : k % 4 == 0 || r % 3 == 0 ? rng.Next(12) : cls[r, Math.Max(0, k - 1)];
                    float alpha = SurfaceClassCoding.ToAlpha(cls[r, k]);
                    var c = new EColor(rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f, MathF.Round(alpha * 255f) / 255f);
                    // The reference gets the colour as opaque, since the class travels separately
                    // in cls.
                    colours[r, k] = c with { A = 1f };
                    for (int dy = 0; dy < ch; dy++)
                    {
                        for (int dx = 0; dx < cw; dx++)
                        {
                            // Row 0 is the top row of cells but pixel rows count from the bottom,
                            // so row 0 is written last and row 59 starts at y = 0. The reading
                            // below uses the same formula, and the two must change together.
                            picture.SetPixel(k * cw + dx, (Rows - 1 - r) * ch + dy, c);
                        }
                    }
                }
            }
            picture.Apply();
            var backend = renderer.GraphicsBackend;
            RenderImage source = host.Graphics.GetTemporary(w, h, FilterMode.Point);
            RenderImage dest = host.Graphics.GetTemporary(w, h, FilterMode.Point);
            RL.BeginTextureMode((RenderTexture2D)source.Native!);
            // Unblended: the alpha is the surface class, not a transparency.
            Rlgl.DisableColorBlend();
            RaylibGraphicsBackend.DrawFlipped(backend.Upload(picture), w, h);
            // raylib collects draws and sends them later, so the batch is flushed while blending
            // is still off; otherwise the alpha would act as transparency and spoil colours and
            // classes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            RL.EndTextureMode();
            ascii.PushParameters();
            ascii.RenderOverlay();
            if (mode == ASCII.ColorMode.OVERLAY_ONLY)
            {
                // This mode gets the source under a second name as well; it is set after
                // PushParameters, so that call cannot replace it, and before the blit that uses
                // it.
                ascii.mat!.SetTexture("_MainTexFull", source);
            }
            host.Graphics.Blit(source, dest, ascii.mat);
            Image img = RL.LoadImageFromTexture(((RenderTexture2D)dest.Native!).Texture);
            var got = new EColor[w * h];
            unsafe
            {
                byte* p = (byte*)img.Data;
                // Reads four bytes per pixel, so the target must hold 8-bit RGBA. Alpha is set to
                // 1 because only colour is compared.
                for (int i = 0; i < w * h; i++)
                {
                    got[i] = new EColor(p[i * 4] / 255f, p[i * 4 + 1] / 255f, p[i * 4 + 2] / 255f, 1f);
                }
            }
            RL.UnloadImage(img);
            host.Graphics.ReleaseTemporary(source);
            host.Graphics.ReleaseTemporary(dest);

            bool[][] masks = GlyphMasks(ascii.charsGradient!, cw, ch);
            int equal = 0, ties = 0, total = 0;
            string first = "none";
            for (int r = 0; r < Rows; r++)
            {
                for (int k = 0; k < Columns; k++)
                {
                    total++;
                    EColor c = colours[r, k];
                    SurfaceLook look = Look(cls[r, k]);
                    // The classes to the right, left, below and above. Indices are held at the
                    // border, so an edge cell meets itself there and sees no change of class.
                    int[] around =
                    {
                        cls[r, Math.Min(Columns - 1, k + 1)], cls[r, Math.Max(0, k - 1)],
                        cls[Math.Min(Rows - 1, r + 1), k], cls[Math.Max(0, r - 1), k],
                    };
                    float outline = AsciiReference.Outline(cls[r, k], around, Look);
                    AsciiReference.Cell want = AsciiReference.For(c, mode, ascii.foreground, ascii.background, look, outline);
                    // Ink and paper this close cannot be told apart within the tolerance used
                    // below, so such a cell could pass with the wrong glyph; it counts as a tie if
                    // it has a glyph above 0.
                    bool inkIsPaper = Near(want.Ink, want.PaperColor, 3f / 255f);
                    if (AsciiReference.IsTie(c, mode, look, outline) || (inkIsPaper && want.Glyph > 0))
                    {
                        ties++;
                        continue;
                    }
                    bool ok = true;
                    for (int dy = 0; dy < ch && ok; dy++)
                    {
                        for (int dx = 0; dx < cw && ok; dx++)
                        {
                            EColor px = got[((Rows - 1 - r) * ch + dy) * w + k * cw + dx];
                            // A negative glyph means no glyph at all: the whole cell must be
                            // paper.
                            bool lit = want.Glyph >= 0 && masks[want.Glyph][dy * cw + dx];
                            // Allows two 8-bit steps of rounding per channel but not three. The
                            // first wrong pixel ends the cell.
                            ok = Near(px, lit ? want.Ink : want.PaperColor, 2.5f / 255f);
                        }
                    }
                    if (ok)
                    {
                        equal++;
                    }
                    else if (first == "none")
                    {
                        first = $"cell ({k}, {r}) colour {c} class {cls[r, k]} outline {outline} wants glyph {want.Glyph}";
                    }
                }
            }
            return (equal, ties, total, first);
        }
    }

    /// <summary>
    /// Cuts the strip into ten masks, glyph i starting at x = i * cw. A pixel is lit if its red is
    /// above one half, and the masks keep the strip's row order, which is also how the cell pixels
    /// are walked.
    /// </summary>
    private static bool[][] GlyphMasks(Engine.Rendering.Texture2D strip, int cw, int ch)
    {
        var masks = new bool[10][];
        for (int i = 0; i < 10; i++)
        {
            masks[i] = new bool[cw * ch];
            for (int dy = 0; dy < ch; dy++)
            {
                for (int dx = 0; dx < cw; dx++)
                {
                    masks[i][dy * cw + dx] = strip.GetPixel(i * cw + dx, dy).R > 0.5f;
                }
            }
        }
        return masks;
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, limits included; alpha is not looked
    /// at.
    /// </summary>
    private static bool Near(EColor a, EColor b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;
}
