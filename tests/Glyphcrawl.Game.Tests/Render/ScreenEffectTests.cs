/*
 * Builds a room whose camera carries the render passes, then checks what each pass sends to its
 * material and how keys change the ASCII pass. Room loads the scene and runs one frame with the
 * passes off; a test enables the pass it needs and steps again, because the material values are
 * read after a pass has run. Hold and Release edit the host's held-key set directly, so a key
 * stays down over later steps until it is released.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>The other passes' parameters, the pass set-up on a camera, and the mode switch keys.</summary>
public sealed class ScreenEffectTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private void Hold(params Key[] keys)
    {
        foreach (Key k in keys)
        {
            _t.Input.Held.KeysHeld.Add(k);
        }
    }

    private void Release(params Key[] keys)
    {
        foreach (Key k in keys)
        {
            _t.Input.Held.KeysHeld.Remove(k);
        }
    }

    /// <summary>
    /// The frame run here lets the components start up before a test touches them, so tests change
    /// fields on a running scene.
    /// </summary>
    private SceneObject Room()
    {
        SceneObject cam = null!;
        _t.Load(scene => cam = RenderTestScene.BuildWithPasses(scene, new GameConfig()));
        _t.Step();
        return cam;
    }

    [Fact]
    public void Attach_adds_the_four_passes_in_order_all_off_with_their_assets()
    {
        SceneObject cam = Room();
        var passes = cam.Components.OfType<Behaviour>().Where(b => b.IsRenderPass).ToList();
        // The order of the components is compared as well as their types, so adding a pass in
        // another place fails here.
        Assert.Equal(new[] { typeof(ASCII), typeof(ASCIIRendering), typeof(ASCIIShaderMovie), typeof(AsciiArtFx), typeof(Scanlines) }, passes.Select(p => p.GetType()));
        Assert.All(passes, p => Assert.False(p.Enabled));
        ASCII a = cam.GetComponent<ASCII>()!;
        Assert.Equal(" .:-=+*#%@", a.lookupChars);
        Assert.Contains('Ж', a.characterMapping);
        Assert.Contains('─', a.characterMapping);
        Assert.Equal("Hidden/CharacterCells", cam.GetComponent<ASCIIRendering>()!.ASCIIShader!.Name);
        Assert.Equal("Hidden/MovieCells", cam.GetComponent<ASCIIShaderMovie>()!.material!.Shader.Name);
        Assert.Equal("Hidden/AsciiArt", cam.GetComponent<AsciiArtFx>()!.shader!.Name);
        // Room has already run a frame, so an empty list shows that disabled passes draw nothing.
        Assert.Empty(_t.Host.Graphics.RecentBlits);
    }

    [Fact]
    public void The_shipped_font_maps_every_character_the_screens_use()
    {
        SceneObject cam = Room();
        ASCII a = cam.GetComponent<ASCII>()!;
        a.Enabled = true;
        Assert.Equal((8, 16), (a.charWidth, a.charHeight));
        foreach (char ch in "Hello World! 123W,A,D - Move,1,2,3,4,P - Effect> System loading... (Done.)****+#ERROR!Привет, мир ─│┌┐└┘█░")
        {
            // Nothing is asserted on the result: a character fails the test only if FindGlyph
            // throws for it. Text with new characters on a screen should be added to the string
            // above.
            a.FindGlyph(ch);
        }
    }

    [Fact]
    public void ASCIIRendering_sends_its_values_at_every_pass_through_one_material()
    {
        SceneObject cam = Room();
        var r = cam.GetComponent<ASCIIRendering>()!;
        r.Enabled = true;
        _t.Step();
        // Kept from the first pass to compare after the second, so a pass that builds a material
        // every frame is caught.
        Material first = r.m_ASCII!;
        Assert.Equal(0f, first.GetFloat("_monochromatic"));
        // Fields changed between two frames reach the shader at the next pass, with no new material.
        r.monochromatic = true;
        r.brightness = 0.5f;
        _t.Step();
        Assert.Same(first, r.m_ASCII);
        // The flag travels as a float, 0 for false and 1 for true.
        Assert.Equal(1f, r.m_ASCII!.GetFloat("_monochromatic"));
        Assert.Equal(0.5f, r.m_ASCII.GetFloat("_brightness"));
        Assert.Equal(96f, r.m_ASCII.GetFloat("_tilesX"));
        Assert.Equal(54f, r.m_ASCII.GetFloat("_tilesY"));
        Assert.Equal(16f, r.m_ASCII.GetFloat("_tilesW"));
        Assert.Equal(8f, r.m_ASCII.GetFloat("_charCount"));
        Assert.Same(r.CharTex, r.m_ASCII.GetTexture("_CharTex"));
        Assert.Contains(_t.Host.Graphics.RecentBlits, b => b.Shader == "Hidden/CharacterCells");
    }

    [Fact]
    public void ASCIIRendering_logs_the_display_height_then_width_when_loaded()
    {
        Room();
        string[] lines = _t.LogLines.ToArray();
        // Looks for a line that is exactly 720, not one that contains it, and then expects the
        // width on the very next line.
        int i = Array.IndexOf(lines, "720");
        Assert.True(i >= 0);
        Assert.Equal("1280", lines[i + 1]);
    }

    [Fact]
    public void ASCIIShaderMovie_takes_a_110_by_70_grid_and_one_texel_per_cell()
    {
        SceneObject cam = Room();
        var m = cam.GetComponent<ASCIIShaderMovie>()!;
        Assert.Equal((64, 36), (m.tilesX, m.tilesY));
        // A sheet of 800 by 80 holds ten square tiles, 800 / 80 = 10, which is the _TileArraySize
        // expected below.
        m.spriteSheet = new Texture2D(800, 80);
        m.Enabled = true;
        _t.Step(2);
        // The grid was 64 by 36 while the pass was off; the new size must come from running it,
        // and the material has to receive the same numbers.
        Assert.Equal((110, 70), (m.tilesX, m.tilesY));
        Assert.Equal(10, m.material!.GetInt("_TileArraySize"));
        Assert.Equal(110, m.material.GetInt("_TilesX"));
        Assert.Equal(70, m.material.GetInt("_TilesY"));
        var scaled = Assert.IsType<RenderImage>(m.material.GetTexture("_ScaledTex"));
        // With one texel for each cell, point filtering keeps a cell's colour from blending with
        // its neighbours'.
        Assert.Equal((110, 70, FilterMode.Point), (scaled.Width, scaled.Height, scaled.Filter));
        // Temporary images must be handed back by the end of the frame, or the count would grow as
        // the pass runs.
        Assert.Equal(0, _t.Host.Graphics.TemporariesInUse);
    }

    [Fact]
    public void AsciiArtFx_sets_tint_blend_and_scale_and_frees_its_material_when_switched_off()
    {
        SceneObject cam = Room();
        var fx = cam.GetComponent<AsciiArtFx>()!;
        fx.colorTint = Color.Cyan;
        fx.blendRatio = 0.5f;
        fx.scaleFactor = 2f;
        fx.Enabled = true;
        _t.Step();
        Material m = fx.material!;
        Assert.Equal(Color.Cyan, m.Color);
        Assert.Equal(0.5f, m.GetFloat("_Alpha"));
        Assert.Equal(2f, m.GetFloat("_Scale"));
        fx.Enabled = false;
        // No step lies between switching off and this check, so the material must be destroyed at
        // once. The reference was taken earlier because the component no longer holds that
        // material afterwards.
        Assert.True(m.IsDestroyed);
        Assert.NotSame(m, fx.material);
    }

    [Fact]
    public void Scanlines_send_count_colour_and_transparency()
    {
        SceneObject cam = Room();
        var s = cam.GetComponent<Scanlines>()!;
        s.scanlineColor = Color.Red;
        s.Enabled = true;
        _t.Step(2);
        Assert.Equal("Hidden/Scanlines", s.mat!.Shader.Name);
        // The count of 180 and the transparency of 0.3 are the component's own defaults; only the
        // colour is set by this test.
        Assert.Equal(180, s.mat.GetInt("numberOfScanlines"));
        Assert.Equal(0.3f, s.mat.GetFloat("transparency"));
        Assert.Equal(Color.Red, s.mat.GetColor("scanlineColor"));
        Assert.Contains(_t.Host.Graphics.RecentBlits, b => b.Shader == "Hidden/Scanlines");
    }

    [Fact]
    public void Unknown_shader_names_find_nothing_and_registered_ones_carry_their_source()
    {
        Assert.Null(_t.Host.Graphics.FindShader("Hidden/Nothing"));
        Assert.Null(_t.Host.Graphics.FindShader("../../etc/passwd"));
        Assert.Contains("u_BitmapFont", GameShaders.Find(_t.Host, "Hidden/ASCII")!.FragmentSource);
    }

    /// <summary>
    /// The rows fix two rules. One key acts per frame, with the numbers ahead of P and 1 ahead of
    /// 4, so 2 with P changes the mode and leaves pixelate true. P acts only when newly pressed, so
    /// holding it over from the last frame changes nothing.
    /// </summary>
    public static TheoryData<Key[], Key[], ASCII.ColorMode, bool> SwitchCases => new()
    {
        // held last frame, held this frame, mode after, pixelate after (starts ORIGINAL, true)
        { new Key[0], new[] { Key.Alpha2, Key.P }, ASCII.ColorMode.DECIMATED, true },
        { new Key[0], new[] { Key.Alpha3 }, ASCII.ColorMode.ONE_BIT, true },
        { new Key[0], new[] { Key.Alpha4 }, ASCII.ColorMode.OVERLAY_ONLY, true },
        { new Key[0], new[] { Key.Alpha1, Key.Alpha4 }, ASCII.ColorMode.ORIGINAL, true },
        { new Key[0], new[] { Key.P }, ASCII.ColorMode.ORIGINAL, false },
        { new[] { Key.P }, new[] { Key.P }, ASCII.ColorMode.ORIGINAL, true },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void SwitchRenderMode_follows_the_first_matching_key(Key[] before, Key[] now, ASCII.ColorMode mode, bool pixelate)
    {
        SceneObject cam = Room();
        ASCII a = cam.GetComponent<ASCII>()!;
        Hold(before);
        _t.Step();
        // Undoes whatever the earlier keys did, so the result comes from the second frame alone.
        // With P in both lists, the first step flips pixelate to false, it is set back to true
        // here, and it must then stay true.
        a.colorMode = ASCII.ColorMode.ORIGINAL;
        a.pixelate = true;
        Release(before);
        // Release must come before Hold: a key in both lists would otherwise end up released and
        // not count as held over.
        Hold(now);
        _t.Step();
        Assert.Equal(mode, a.colorMode);
        Assert.Equal(pixelate, a.pixelate);
    }

    [Fact]
    public void Releasing_every_key_keeps_the_last_mode()
    {
        SceneObject cam = Room();
        ASCII a = cam.GetComponent<ASCII>()!;
        Hold(Key.Alpha3);
        _t.Step(3);
        Release(Key.Alpha3);
        _t.Step(3);
        Assert.Equal(ASCII.ColorMode.ONE_BIT, a.colorMode);
    }
}
