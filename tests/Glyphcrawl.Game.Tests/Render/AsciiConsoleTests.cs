/*
 * Tests the ASCII component: padding of the lookup ramp, finding glyphs in the font, the character
 * console drawn over the picture, and the values sent to the shader. Start loads a scene with a
 * camera and an ASCII component on a tiny font and steps one frame, so set-up has run before a
 * test writes to the console. Console writes mark the overlay dirty, and a later step, or a direct
 * RenderOverlay, turns the cells into an image. Console rows count from the top while texture
 * pixels count from the bottom, which the expected pixel positions have to allow for.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>The ASCII pass's set-up, glyph lookup and console, on a small font made in the test.</summary>
public sealed class AsciiConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own host, and
    /// Dispose ends it.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A 4 × 2 glyph font of 2 × 3 pixel cells: "ab #" over "xy.@"; glyph (j, i) lights pixel (j, i) of its cell only.</summary>
    private static (Texture2D Font, string Mapping) TinyFont()
    {
        var font = new Texture2D(8, 6, FilterMode.Point);
        for (int i = 0; i < 2; i++)
        {
            // Red is 1 in each marked pixel, so it counts as lit; green and blue hold the glyph's
            // place. Example: '.' is j = 2, i = 1, so pixel (4, 0) gets (1, 0.5, 0.5).
            for (int j = 0; j < 4; j++)
            {
                // Cell (j, i) spans y from 6 - (i + 1) * 3; mark its bottom-left pixel with a code.
                font.SetPixel(j * 2, 6 - (i + 1) * 3, new Color(1, j / 4f, i / 2f, 1));
            }
        }
        // The line feed parts the two glyph rows, so a cell is 8 / 4 = 2 wide and 6 / 2 = 3 high.
        return (font, "ab #\nxy.@");
    }

    /// <summary>
    /// Configure runs before the component is added, so its changes are in place when set-up reads
    /// them. A test that loads two scenes passes different scene indexes, which also keeps their
    /// names apart.
    /// </summary>
    private ASCII Start(Action<ASCII>? configure = null, uint columns = 20, uint rows = 10, int sceneIndex = 99)
    {
        (Texture2D font, string mapping) = TinyFont();
        ASCII a = null!;
        _t.Load(
            scene =>
        {
            SceneObject cam = scene.Create("cam");
            cam.AddComponent(new Camera());
            var made = new ASCII { bitmapFont = font, characterMapping = mapping, lookupChars = " .#@", columns = columns, rows = rows };
            configure?.Invoke(made);
            a = cam.AddComponent(made);
        },
            "test" + sceneIndex,
            sceneIndex);
        _t.Step();
        return a;
    }

    [Theory]
    [InlineData("ab", "abbbbbbbbb")]
    [InlineData("0123456789AB", "0123456789AB")]
    [InlineData(" .#@", " .#@@@@@@@")]
    public void The_lookup_ramp_is_padded_to_ten_with_its_last_character(string given, string used) =>
        Assert.Equal(used, ASCII.PadLookup(given));

    [Fact]
    public void The_mapping_gives_the_cell_size_by_integer_division()
    {
        // Six lines of 16 characters on 128 × 96 pixels: 128 / 16 = 8 and 96 / 6 = 16.
        var a = new ASCII { bitmapFont = new Texture2D(128, 96), characterMapping = string.Join('\n', Enumerable.Repeat("0123456789abcdef", 6)) };
        Assert.True(a.ComputeMapping());
        Assert.Equal((8, 16), (a.charWidth, a.charHeight));

        // A trailing line feed adds an empty line, which lowers the cell height.
        a.characterMapping += "\n";
        Assert.True(a.ComputeMapping());
        Assert.Equal(7, a.mappedChars.Length);
        // 96 / 7 is 13 in whole numbers; the rest of 5 pixels is dropped.
        Assert.Equal(96 / 7, a.charHeight);
    }

    [Fact]
    public void Glyph_lookup_finds_the_first_place_and_names_a_missing_character()
    {
        // 'a' stands at (0, 0) and (3, 0), 'b' at (1, 0) and (2, 1); the search goes row by row
        // from the top and stops at the first.
        var a = new ASCII { bitmapFont = new Texture2D(8, 6), characterMapping = "ab a\nxyb@" };
        a.ComputeMapping();
        Assert.Equal((0, 0), a.FindGlyph('a'));
        Assert.Equal((1, 0), a.FindGlyph('b'));
        Assert.Equal((3, 1), a.FindGlyph('@'));
        var e = Assert.Throws<KeyNotFoundException>(() => a.FindGlyph('Z'));
        // The number is the character's decimal code, 90 for 'Z'. The text is compared letter by
        // letter, spelling included.
        Assert.Equal("Char \\90 not availiable in bitmapFont or not mapped!", e.Message);
    }

    [Fact]
    public void Setup_builds_the_ramp_strip_upright_from_the_font()
    {
        ASCII a = Start();
        Assert.Same(a, ASCII.Instance);
        Assert.Equal((2, 3), (a.charWidth, a.charHeight));
        Texture2D strip = a.charsGradient!;
        // Ten ramp characters of 2 × 3 pixels side by side: 20 × 3.
        Assert.Equal((20, 3), (strip.Width, strip.Height));
        Assert.Equal(FilterMode.Point, strip.Filter);
        // Ramp " .#@@@@@@@": '.' is glyph (2, 1), its marked pixel at the strip cell's bottom-left.
        Assert.Equal(new Color(1, 2 / 4f, 1 / 2f, 1), strip.GetPixel(1 * 2, 0));
        // Place 9 exists through padding alone: the given ramp has four characters, and its last,
        // '@', glyph (3, 1), fills the rest.
        Assert.Equal(new Color(1, 3 / 4f, 1 / 2f, 1), strip.GetPixel(9 * 2, 0));
        Assert.Same(strip, a.mat!.GetTexture("_BitmapFont"));
        Assert.Equal("Hidden/ASCII", a.mat.Shader.Name);
    }

    [Fact]
    public void Without_lookup_characters_the_pass_logs_and_switches_itself_off()
    {
        // An empty ramp has no last character to pad with, so set-up can't build the strip.
        ASCII a = Start(x => x.lookupChars = string.Empty);
        Assert.Contains("No lookup chars provided", _t.LogLines);
        Assert.False(a.Enabled);
        // Two more frames give the pass a chance to draw, so the missing blit shows that it is
        // really off.
        _t.Step(2);
        Assert.DoesNotContain(_t.Host.Graphics.RecentBlits, b => b.Shader == "Hidden/ASCII");
    }

    [Fact]
    public void The_overlay_image_holds_each_cell_glyph_in_its_colours()
    {
        // 3 columns × 2 pixels and 2 rows × 3 pixels make the 6 × 6 image expected below.
        ASCII a = Start(columns: 3, rows: 2);
        a.PutChar('y', Color.Red, Color.Blue, 1, 0);
        // Called directly, so the image can be read without stepping a frame.
        a.RenderOverlay();
        Texture2D o = a.overlayTexture!;
        Assert.Equal((6, 6), (o.Width, o.Height));
        // Row 0 is the top: its cells start at y = (rows - 1 - 0) * 3 = 3. Glyph 'y' lights only
        // pixel (0, 0) of its cell, and only where the font's red is above 0.5.
        Assert.Equal(Color.Red, o.GetPixel(2, 3));
        // The unlit pixels of the cell take its background, here at its right and its top edge.
        Assert.Equal(Color.Blue, o.GetPixel(3, 3));
        Assert.Equal(Color.Blue, o.GetPixel(2, 5));
        // An empty cell is a space on transparent black (the space glyph's only lit pixel is its bottom-left).
        Assert.Equal(new Color(0, 0, 0, 0), o.GetPixel(1, 1));
        // Pixel (0, 0) belongs to column 0 of row 1, the bottom row, and shows the white
        // foreground of an empty cell.
        Assert.Equal(Color.White, o.GetPixel(0, 0));
        Assert.Same(o, a.mat!.GetTexture("_Overlay"));
    }

    [Fact]
    public void A_console_keeps_one_image_and_a_new_scene_s_console_takes_the_one_the_last_gave_back()
    {
        // A full-screen console image is large; making new ones for every scene loaded (and two a pass)
        // let a long session's memory climb before the runtime collected them.
        ASCII first = Start(columns: 3, rows: 2);
        first.PutChar('y', Color.Red, 0, 0);
        // The step rebuilds the dirty console; after the second write the same texture object must
        // still be in use.
        _t.Step();
        Texture2D image = first.overlayTexture!;
        first.PutChar('x', Color.Red, 1, 0);
        _t.Step();
        Assert.Same(image, first.overlayTexture);

        // Loading another scene ends the first console, which hands its image back. The new grid
        // has the same size, so that image fits it.
        ASCII second = Start(columns: 3, rows: 2, sceneIndex: 98);
        Assert.NotSame(first, second);
        second.PutChar('a', Color.Blue, 2, 1);
        _t.Step();

        Assert.Same(image, second.overlayTexture);
        // The image shows the new console only: every pixel was drawn again.
        Assert.Equal(Color.Blue, image.GetPixel(4, 0));
        // This pixel lies in column 0 of row 0, where the first console had its 'y'.
        Assert.Equal(new Color(0, 0, 0, 0), image.GetPixel(1, 4));
    }

    [Fact]
    public void The_host_keeps_a_few_spare_console_images_and_drops_other_sizes_first()
    {
        var images = new OverlayImages();
        var small = new Texture2D(2, 2);
        images.Give(small);
        // With the small image this is one more than MaxSpare, so one must go, and it is the small
        // one because its size differs from those being given.
        var big = Enumerable.Range(0, OverlayImages.MaxSpare).Select(_ => new Texture2D(4, 4)).ToList();
        big.ForEach(images.Give);
        Assert.Equal(OverlayImages.MaxSpare, images.Count);
        // The small image was dropped, so asking for its size yields another texture.
        Assert.NotSame(small, images.Take(2, 2));
        Assert.Contains(images.Take(4, 4), big);
    }

    [Fact]
    public void A_character_missing_from_the_font_keeps_the_previous_console_image()
    {
        ASCII a = Start(columns: 3, rows: 2);
        // This step makes sure there is a finished image to compare with before the bad character
        // is written.
        _t.Step();
        Texture2D before = a.overlayTexture!;
        a.PutChar('Q', Color.White, 0, 0);
        _t.Step();
        Assert.Same(before, a.overlayTexture);
        // The flag is cleared although the rebuild failed, so the same bad cell isn't tried and
        // logged again in each following frame.
        Assert.False(a.isOverlayDirty);
        Assert.Contains(_t.LogLines, l => l.Contains("Char \\81 not availiable in bitmapFont or not mapped!"));
    }

    [Fact]
    public void Two_writes_in_one_frame_cost_one_rebuild_and_a_quiet_frame_none()
    {
        ASCII a = Start();
        _t.Step();
        // Counted from here, since set-up may already have cost a rebuild.
        int before = a.OverlayRebuilds;
        a.PutString("ab", Color.White, 0, 0);
        a.PutChar('x', Color.Red, 5, 5);
        _t.Step();
        Assert.Equal(before + 1, a.OverlayRebuilds);
        _t.Step(3);
        Assert.Equal(before + 1, a.OverlayRebuilds);
    }

    [Fact]
    public void PutString_stops_at_the_right_edge()
    {
        ASCII a = Start(columns: 120, rows: 4);
        // From column 115 of 120 there is room for five of the ten characters; the rest are
        // dropped and don't wrap to the next row.
        a.PutString("abxyabxyab", Color.Green, 115, 1);
        Assert.Equal("abxya", new string(a.overlay[1][115..].Select(c => c.c).ToArray()));
        Assert.All(a.overlay[1][115..], c => Assert.Equal(Color.Green, c.foreground));
        // No background is passed to PutString, so the cell takes the component's own.
        Assert.Equal(a.background, a.overlay[1][115].background);
    }

    [Fact]
    public void ClearArea_clears_only_the_cells_inside_the_grid()
    {
        ASCII a = Start(columns: 6, rows: 4);
        for (int r = 0; r < 4; r++)
        {
            a.PutString("aaaaaa", Color.White, 0, r);
        }
        // Reset by hand, so that the flag seen below was set by ClearArea and not by the writes
        // above.
        a.isOverlayDirty = false;
        // The area reaches to column 13 and row 11; cut to the 6 × 4 grid, columns 4 and 5 of rows
        // 2 and 3 remain.
        a.ClearArea(4, 2, 10, 10);
        Assert.True(a.isOverlayDirty);
        for (int r = 0; r < 4; r++)
        {
            for (int k = 0; k < 6; k++)
            {
                Assert.Equal(r >= 2 && k >= 4 ? ' ' : 'a', a.overlay[r][k].c);
            }
        }
        a.isOverlayDirty = false;
        // Wholly outside the grid, the call changes no cell but still marks the console dirty.
        a.ClearArea(50, 50, 1, 1);
        Assert.True(a.isOverlayDirty);
    }

    [Theory]
    [InlineData(10, 22, 40, 5, true)]
    [InlineData(100, 0, 30, 5, false)]
    [InlineData(0, 118, 5, 3, false)]
    [InlineData(0, 0, 120, 120, true)]
    public void DrawBox_draws_when_it_fits_and_raises_otherwise(int x, int y, int w, int h, bool fits)
    {
        // On this grid 100 + 30 = 130 is too wide and 118 + 3 = 121 too high by one, while 0 + 120
        // just fits.
        ASCII a = Start(columns: 120, rows: 120);
        if (fits)
        {
            a.DrawBox('#', Color.Red, Color.Blue, x, y, w, h);
            Assert.Equal('#', a.overlay[y][x].c);
            Assert.Equal('#', a.overlay[y + h - 1][x + w - 1].c);
            // One cell in from the corner is the inside: a space on the box's background.
            Assert.Equal(' ', a.overlay[y + 1][x + 1].c);
            Assert.Equal(Color.Blue, a.overlay[y + 1][x + 1].background);
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => a.DrawBox('#', Color.Red, Color.Blue, x, y, w, h));
            Assert.Equal("Box does not fit screen!", e.Message);
            // The size is checked before drawing, so a refused box leaves no part of its border
            // behind.
            Assert.All(a.overlay.SelectMany(r => r), c => Assert.Equal(' ', c.c));
        }
    }

    [Fact]
    public void Tiny_boxes_are_all_border()
    {
        ASCII a = Start();
        a.DrawBox('+', Color.Red, Color.Blue, 0, 0, 1, 1);
        // Covers columns 3 and 4 of rows 3 and 4; with a border on each side nothing is left for
        // an inside.
        a.DrawBox('*', Color.Red, Color.Blue, 3, 3, 2, 2);
        Assert.Equal('+', a.overlay[0][0].c);
        Assert.All(new[] { a.overlay[3][3], a.overlay[3][4], a.overlay[4][3], a.overlay[4][4] }, c => Assert.Equal('*', c.c));
    }

    /// <summary>
    /// OVERLAY_ONLY sends the same colorMode as ONE_BIT, 2, and is told apart by overlayOnly alone.
    /// </summary>
    [Theory]
    [InlineData(ASCII.ColorMode.ORIGINAL, 0, 0)]
    [InlineData(ASCII.ColorMode.DECIMATED, 1, 0)]
    [InlineData(ASCII.ColorMode.ONE_BIT, 2, 0)]
    [InlineData(ASCII.ColorMode.OVERLAY_ONLY, 2, 1)]
    public void Each_colour_mode_sends_its_shader_values(ASCII.ColorMode mode, int colorMode, int overlayOnly)
    {
        ASCII a = Start(x =>
        {
            x.colorMode = mode;
            x.tranparency = 0.25f;
            x.foreground = Color.Green;
        });
        _t.Step();
        Assert.Equal(colorMode, a.mat!.GetInt("colorMode"));
        Assert.Equal(overlayOnly, a.mat.GetInt("overlayOnly"));
        Assert.Equal(20, a.mat.GetInt("columns"));
        Assert.Equal(10, a.mat.GetInt("rows"));
        Assert.Equal(0.25f, a.mat.GetFloat("mix"));
        Assert.Equal(Color.Green, a.mat.GetColor("foreground"));
        // The full-size picture is bound in the overlay-only mode and must be absent in the other
        // three.
        Assert.Equal(mode == ASCII.ColorMode.OVERLAY_ONLY, a.mat.GetTexture("_MainTexFull") != null);
    }

    [Fact]
    public void The_pixelated_pass_goes_through_a_cell_sized_image_and_releases_its_temporaries()
    {
        ASCII a = Start();
        _t.Step(2);
        // The clock has already moved on after the step, so the last frame drawn carries the count
        // minus one.
        var frame = _t.Host.Graphics.RecentBlits.Where(b => b.Frame == _t.Host.Clock.FrameCount - 1).ToList();
        // The copy is 20 × 10, one pixel for each console cell, which is what gives a cell a
        // single colour.
        Assert.Contains(frame, b => b.Shader == "copy" && b.DestinationWidth == 20 && b.DestinationHeight == 10);
        Assert.Contains(frame, b => b.Shader == "Hidden/ASCII");
        Assert.Equal(0, _t.Host.Graphics.TemporariesInUse);
    }

    [Fact]
    public void Each_activation_starts_with_an_empty_console()
    {
        ASCII a = Start();
        a.PutString("ab", Color.White, 0, 0);
        // Off and on again without a step between: the console is emptied by the activation
        // itself, not by a later frame.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(' ', a.overlay[0][0].c);
        Assert.True(a.isOverlayDirty);
    }

    [Fact]
    public void The_demo_screens_write_their_text()
    {
        ASCII a = Start(columns: 120, rows: 40);
        // The demo writes its text during the step that follows, so the console can't be read
        // before it.
        _t.Scene.Create("demo").AddComponent(new OverlayTest());
        _t.Step();
        Assert.Equal("He     orld! 123", new string(a.overlay[1][..16].Select(c => c.c).ToArray()));
        Assert.Equal(Color.Black, a.overlay[7][0].foreground);
        Assert.Equal('#', a.overlay[22][10].c);
        Assert.Equal("W,A,D", new string(a.overlay[24][12..17].Select(c => c.c).ToArray()));

        // Both names mean the same console; it is cleared so that text from the first demo can't
        // pass for that of the second.
        ASCII b = a;
        b.ClearOverlay();
        _t.Scene.Create("demo 2").AddComponent(new TextScreen());
        _t.Step();
        Assert.Equal(Color.Green, b.overlay[0][0].background);
        Assert.Equal(' ', b.overlay[5][10].c);
        Assert.Equal("ERROR!", new string(b.overlay[21][17..23].Select(c => c.c).ToArray()));
        Assert.Equal('+', b.overlay[18][15].c);
    }
}
