/*
 * Loads the font and glyph images through RenderAssets.Read, first from the shipped folder and
 * then from temporary folders with something missing or damaged. A listener on the log collects
 * what the loader reports, so each test can check both the assets returned and the lines written.
 * A bad console font must never stop the load: it leads to one explanatory line and the built-in
 * font.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.LevelGen;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>The font and glyph images that ship in the assets folder.</summary>
public sealed class RenderAssetsTests
{
    [Fact]
    public void The_shipped_font_images_load_without_the_fallback_and_hold_pure_black_and_white_glyphs()
    {
        var problems = new List<string>();
        using var log = new EngineLog(null) { ToStandardError = false };
        // The listener has to be attached before Read; otherwise the list would stay empty even if
        // loading had reported trouble.
        log.Listen((_, line) => problems.Add(line));
        RenderAssets assets = RenderAssets.Read(AssetsPath.Directory, log);

        Assert.Empty(problems);
        Assert.False(assets.UsesFallback);
        Assert.Equal("glyphcrawl-8x16.png", assets.Font.Name);
        string[] rows = assets.Mapping.Split('\n');
        // The mapping has one text row per row of glyphs, and each glyph cell is 8 by 16 pixels.
        // The first row's length sets the number of columns, so a change to the mapping needs an
        // image of matching size.
        Assert.Equal((rows[0].Length * 8, rows.Length * 16), (assets.Font.Width, assets.Font.Height));
        Assert.Equal((8 * 16, 16), (assets.Strip.Width, assets.Strip.Height));
        Assert.Equal((10 * 12, 12), (assets.MovieSheet.Width, assets.MovieSheet.Height));

        // The images are thresholded when they are made: a row undone with the wrong filter shows up as grey.
        foreach (Texture2D image in new[] { assets.Font, assets.Strip, assets.MovieSheet })
        {
            int lit = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    Color c = image.GetPixel(x, y);
                    Assert.True(c.R == c.G && c.G == c.B && (c.R == 0f || c.R == 1f), $"{image.Name} ({x}, {y}) is {c}");
                    lit += c.R == 1f ? 1 : 0;
                }
            }
            // An image that is all black or all white would pass the pixel check above, so both
            // colours must occur. For the 128 by 16 strip that means 1 to 2047 lit pixels.
            Assert.InRange(lit, 1, image.Width * image.Height - 1);
        }
    }

    [Fact]
    public void A_missing_console_font_is_logged_and_replaced_by_the_coarse_one()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-fonts").FullName;
        try
        {
            var problems = new List<string>();
            using var log = new EngineLog(null) { ToStandardError = false };
            log.Listen((_, line) => problems.Add(line));
            RenderAssets assets = RenderAssets.Read(dir, log);
            Assert.True(assets.UsesFallback);
            Assert.Equal("fallback", assets.Font.Name);
            Assert.True(RenderAssets.MappingFits(assets.Font, assets.Mapping));
            // The folder is empty, so other images are missing too. The test therefore looks for
            // the font's line among the problems and does not demand that it be the only one.
            Assert.Contains(problems, l => l.Contains("using a coarse built-in font", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("image missing", "could not be read")]
    [InlineData("image not a PNG", "could not be read (not a PNG file)")]
    [InlineData("mapping missing", "its character mapping")]
    [InlineData("mapping of another font", "its image does not match its character mapping")]
    public void A_broken_console_font_is_one_line_that_names_the_fault(string fault, string said)
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-fonts").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            // Starts from a full copy of the shipped fonts, so the one fault made below is the
            // only thing that can be reported.
            foreach (string f in Directory.GetFiles(Path.Combine(AssetsPath.Directory, "fonts")))
            {
                File.Copy(f, Path.Combine(dir, "fonts", Path.GetFileName(f)));
            }
            string image = Path.Combine(dir, RenderAssets.FontFile);
            string mapping = Path.Combine(dir, RenderAssets.MappingFile);
            switch (fault)
            {
                case "image missing":
                    File.Delete(image);
                    break;
                case "image not a PNG":
                    File.WriteAllText(image, "garbage");
                    break;
                case "mapping missing":
                    File.Delete(mapping);
                    break;
                default:
                    // Two columns by three rows would need an image of 16 by 48 pixels, which the
                    // copied font is not. Any fault name without its own case also lands here, so
                    // a new kind of fault needs a case above.
                    File.WriteAllText(mapping, "ab\ncd\nef");
                    break;
            }
            var problems = new List<string>();
            using var log = new EngineLog(null) { ToStandardError = false };
            log.Listen((_, line) => problems.Add(line));

            RenderAssets assets = RenderAssets.Read(dir, log);

            Assert.Equal("fallback", assets.Font.Name);
            // Single fails on a second line as well as on none, so one fault may not be reported
            // twice.
            string line = Assert.Single(problems);
            Assert.StartsWith("The console font cannot be used: ", line);
            Assert.Contains(said, line);
            Assert.EndsWith("; using a coarse built-in font", line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
