using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class SummaryTests
{
    [Fact]
    public void TheHeadlessRunReportsTheRun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-summary-" + Guid.NewGuid().ToString("N"));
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

        // Ten enemies are due in these 61.67 s, but the player stands at the shut gate the whole run:
        // there is no open floor in his view to send them to, so the director waits.
        Assert.Equal(0, s.GetProperty("enemiesSpawned").GetInt32());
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
