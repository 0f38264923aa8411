/*
 * Checks that filling a caller's HostOptions with the game's defaults adds what was unset and
 * keeps what was set, by building a real EngineHost from the result.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Content;

public class GameHostTests
{
    [Fact]
    public void The_game_defaults_keep_every_option_the_caller_set()
    {
        var lines = new List<string>();
        EngineHost? setUp = null;
        HostOptions given = new()
        {
            Setup = h => setUp = h,
            LogListener = (_, line) => lines.Add(line),
            LogToStandardError = false,
            RngSeed = 42,
            ScreenWidth = 640,
            ScreenHeight = 480,
        };
        HostOptions filled = GameHost.WithGameDefaults(given, new GameConfig());
        Assert.NotNull(filled.Physics);

        using var host = new EngineHost(filled);
        host.Log.Info("hello from the test");
        Assert.Contains("hello from the test", lines);
        Assert.Equal(42, host.Random.Seed);
        Assert.Equal(640, host.ScreenWidth);
        // The game's shader is there and the caller's Setup below has run too, so neither
        // displaced the other.
        Assert.True(host.Shaders.Contains(Glyphcrawl.Game.Render.GameShaders.Ascii));
        Assert.Same(host, setUp);
    }
}
