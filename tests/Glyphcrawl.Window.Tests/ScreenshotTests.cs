/*
 * Runs the built game for 60 frames in a process of its own, with its settings file in a temporary
 * directory, and checks the screenshot it leaves.
 */
namespace Glyphcrawl.Window.Tests;

public class ScreenshotTests
{
    [WindowFact]
    public void A_short_window_run_writes_a_png_of_the_window()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-shot").FullName;
        string shot = Path.Combine(dir, "out.png");
        (int code, _, string err) = ProcessRunner.Run(TimeSpan.FromSeconds(60), "--frames", "60", "--screenshot", shot, "--settings", Path.Combine(dir, "s.json"));
        // The game's error output becomes the failure message.
        Assert.True(code == 0, err);
        byte[] png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 1000);
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
