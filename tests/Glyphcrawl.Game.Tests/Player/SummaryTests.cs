using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class SummaryTests
{
    [Fact]
    public void The_headless_run_reports_the_run_and_the_director_clock()
    {
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-summary-" + Guid.NewGuid().ToString("N"));
        // A settings file named on the command line must be in a folder that exists.
        Directory.CreateDirectory(dir);
        TextWriter original = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            code = Glyphcrawl.Program.Main(new[] { "--headless", "--scene", "game", "--frames", "3700", "--seed", "7", "--settings", Path.Combine(dir, "settings.json") });
        }
        finally
        {
            Console.SetOut(original);
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        Assert.Equal(0, code);
        string line = output.ToString().Trim().Split('\n').Last();
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement s = doc.RootElement;
        Assert.Equal("game", s.GetProperty("scene").GetString());

        // 3700 frames of 1/60 s are 61.67 s: enemies are due after 6, 12, ... 60 s of the director's clock.
        float start = 1f / 60f;
        int expected = Enumerable.Range(1, 20).Count(k => start + 6f * k < 3700 / 60f);
        Assert.Equal(10, expected);
        Assert.Equal(expected, s.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal("playing", s.GetProperty("state").GetString());
        Assert.Equal(1, s.GetProperty("timeScale").GetSingle());
        Assert.True(s.GetProperty("lives").GetInt32() >= 1);
        Assert.Equal(JsonValueKind.Array, s.GetProperty("keys").ValueKind);
        Assert.Equal(3, s.GetProperty("keys").GetArrayLength());
        foreach (string key in new[] { "scores", "scoresWin", "attack" })
        {
            Assert.Equal(JsonValueKind.Number, s.GetProperty(key).ValueKind);
        }
        Assert.True(s.GetProperty("armed").ValueKind is JsonValueKind.True or JsonValueKind.False);
    }
}
