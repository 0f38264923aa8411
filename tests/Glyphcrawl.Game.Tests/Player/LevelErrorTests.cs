/*
 * Feeds a headless game host a level file that can't be parsed and follows what the player gets:
 * an error screen with a message, then the menu. The host is made directly from GameHost, since
 * GameRun takes no assets folder and expects a scene with a Director.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class LevelErrorTests
{
    [Fact]
    public void Broken_level_data_is_shown_and_the_game_goes_back_to_the_menu()
    {
        string assets = Directory.CreateTempSubdirectory("glyphcrawl-broken-level").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "levels"));
            // The JSON ends without its closing brace and gives the seed as text.
            File.WriteAllText(Path.Combine(assets, "levels", "level.json"), "{ \"name\": \"Level\", \"seed\": \"seven\" ");
            var lines = new List<string>();
            using EngineHost host = GameHost.CreateHeadless(new GameConfig { AssetsDirectory = assets });
            host.Log.Listen((_, line) => lines.Add(line));
            host.Settings.SetInt("Scores", 1234);

            Assert.True(host.LoadFirstScene("game"));
            host.Frame(1f / 60f);

            SceneObject screen = host.Scene!.Find("LevelError")!;
            string message = screen.FindChild("Message")!.GetComponent<TextLabel>()!.Text;
            Assert.False(string.IsNullOrWhiteSpace(message));
            Assert.Contains(lines, l => l.Contains("The level data is broken", StringComparison.Ordinal));
            Assert.Null(host.Scene.Find("Player"));

            // At 60 frames a second this allows 7 * 60 = 420 frames, 7 seconds, and stops at the
            // first frame that leaves the game scene.
            for (int i = 0; i < 7 * 60 && host.Scene.Name == "game"; i++)
            {
                host.Frame(1f / 60f);
            }
            Assert.Equal("menu", host.Scene.Name);
            Assert.Equal(1234, host.Settings.GetInt("Scores"));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
