/*
 * Checks the data that rendering is set up from: shaders found by registered name, textures
 * written to PNG and read back, and the ordered quality presets. The shader test works on a real
 * temporary folder and listens to the log, while the others need only values in memory. The preset
 * tests compare neighbours in the list, then the clamping of levels and the picture size worked
 * out from a window size.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Tests.Rendering;

/// <summary>Shader lookup by name, PNG textures, and the quality presets.</summary>
public sealed class RenderingDataTests
{
    [Fact]
    public void A_name_selects_only_a_registered_shader_and_a_missing_file_is_logged()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-shaders").FullName;
        File.WriteAllText(Path.Combine(dir, "a.frag"), "#version 330\nvoid main() {}\n");
        var log = new EngineLog { ToStandardError = false };
        var lines = new List<string>();
        log.Listen((_, l) => lines.Add(l));
        // The second path is never created, so registering a missing file has to succeed and the
        // failure shows up as a null from Find and a line in the log.
        var lib = new ShaderLibrary { Log = log }
            .Register("Hidden/A", null, Path.Combine(dir, "a.frag"))
            .Register("Hidden/Gone", null, Path.Combine(dir, "gone.frag"));
        Assert.Equal("Hidden/A", lib.Find("Hidden/A")!.Name);
        Assert.Contains("#version 330", lib.Find("Hidden/A")!.FragmentSource);
        // The file exists, but a path is not a registered name, so it must not be loaded.
        Assert.Null(lib.Find(Path.Combine(dir, "a.frag")));
        Assert.Null(lib.Find("Hidden/B"));
        Assert.Null(lib.Find("Hidden/Gone"));
        Assert.Single(lines, l => l.Contains("Hidden/Gone"));
    }

    [Theory]
    [InlineData("_BitmapFont", "u_BitmapFont")]
    [InlineData("mix", "u_mix")]
    [InlineData("_Color", "u_Color")]
    public void Parameters_reach_glsl_under_a_prefix(string parameter, string uniform) =>
        Assert.Equal(uniform, ShaderLibrary.UniformName(parameter));

    [Fact]
    public void A_texture_survives_a_png_round_trip_with_row_zero_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        t.SetPixel(1, 1, Color.White);
        Texture2D back = Png.Decode(Png.Encode(t));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        Assert.Equal(Color.White, back.GetPixel(1, 1));
        // Eight bits cannot hold 0.5 exactly: 127/255 is 0.498 and 128/255 is 0.502. Both round to
        // 0.50 at two decimals.
        Assert.Equal(0.5f, back.GetPixel(2, 1).A, 2);
        Assert.Equal(new Color(0, 0, 0, 0), back.GetPixel(1, 0));
    }

    /// <summary>
    /// The second case has a whole signature and a chunk length of 13, then ends before the chunk's
    /// type.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void A_broken_png_gives_invalid_data_not_a_crash(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => Png.Decode(data));

    [Fact]
    public void Quality_presets_run_from_fast_to_fine()
    {
        Assert.True(QualityPreset.All.Count >= 6);
        for (int i = 1; i < QualityPreset.All.Count; i++)
        {
            QualityPreset lo = QualityPreset.All[i - 1], hi = QualityPreset.All[i];
            // The product is compared, so a finer preset may lower one factor as long as the other
            // makes up for it.
            Assert.True(hi.ResolutionScale * hi.AntiAliasing >= lo.ResolutionScale * lo.AntiAliasing);
            Assert.True(hi.DrawDistance > lo.DrawDistance);
            Assert.True(hi.MaxPointLights >= lo.MaxPointLights);
        }
        // Levels outside the list give the nearest end instead of throwing.
        Assert.Equal(QualityPreset.All[0], QualityPreset.For(-3));
        Assert.Equal(QualityPreset.All[^1], QualityPreset.For(99));
    }

    /// <summary>
    /// Level 0 halves each side, but 1 by 1 stays 1 by 1 and never reaches zero. At level 5 the
    /// width stops at 8192 and the height keeps the proportion: 8192 * 2160 / 3840 = 4608.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 720, 640, 360)]
    [InlineData(2, 1281, 721, 1281, 721)]
    [InlineData(5, 3840, 2160, 8192, 4608)]
    [InlineData(0, 1, 1, 1, 1)]
    public void The_picture_size_follows_the_preset_and_stays_within_texture_limits(int level, int w, int h, int pw, int ph) =>
        Assert.Equal((pw, ph), QualityPreset.For(level).PictureSize(w, h));
}
