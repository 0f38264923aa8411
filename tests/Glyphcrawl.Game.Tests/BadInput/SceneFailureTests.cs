/*
 * Starts game scenes without a window and checks what is left when something in them is broken.
 * Bad ad settings must leave the scene playable, whereas a failing builder or a broken level file
 * must end in an error the player can read and a script can detect. `Scenes.BuildError` tells the
 * two outcomes apart: null after a good build, the error text after a failed one. The last test
 * goes through `Program.RunGame`, where the same kind of failure has to reach the JSON summary and
 * the exit code.
 */
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.BadInput;

/// <summary>A game scene that cannot start says so, to the player and to scripts; broken ad settings do not stop it.</summary>
[Collection(GameRun.Collection)]
public sealed class SceneFailureTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Ad_settings_holding_text_that_is_not_text_leave_the_game_scene_whole()
    {
        string units = File.ReadAllText(_assets.PathOf("ads.json"));
        _assets.Write("ads.json", units.Replace("\"glyphcrawl-desktop-banner\"", "\"x\\ud800\"", StringComparison.Ordinal));
        var lines = new List<string>();
        using var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((_, l) => lines.Add(l));

        Assert.False(Glyphcrawl.Game.Ads.AdSettings.Load(_assets.Root, log).Usable);
        Assert.Contains(lines, l => l.Contains("ads.json", StringComparison.Ordinal) && l.Contains("$.banner: the string \"x\\ud800\" is not text", StringComparison.Ordinal));

        using EngineHost host = GameHost.CreateHeadless(new GameConfig { AssetsDirectory = _assets.Root, LevelSeed = 5 });
        Assert.True(host.LoadFirstScene("game"));
        host.Frame(1f / 60f);
        Assert.Null(host.Scenes.BuildError);
        Assert.NotNull(host.Scene!.Find("Player")!.GetComponent<PlayerScript>());
    }

    [Fact]
    public void A_builder_that_fails_leaves_an_explanation_instead_of_a_dark_half_built_scene()
    {
        using EngineHost host = GameHost.CreateHeadless();
        // The object is created before the throw on purpose: it shows that the partial scene is
        // cleared and not merely covered by the message.
        host.Scenes.Register(new SceneDefinition(7, "broken", scene => GameSetup.BuildOrExplain(scene, () =>
        {
            scene.Create("Half built");
            throw new InvalidOperationException("the ads layer is missing");
        })));

        Assert.True(host.LoadFirstScene("broken"));
        host.Frame(1f / 60f);

        Assert.Null(host.Scene!.Find("Half built"));
        SceneObject screen = host.Scene.Find("LevelError")!;
        Assert.Equal("The game could not start", screen.GetComponent<TextLabel>()!.Text);
        Assert.Equal("the ads layer is missing", screen.FindChild("Message")!.GetComponent<TextLabel>()!.Text);
        // The player sees only the message, while `BuildError` also carries the exception's type
        // name.
        Assert.Equal("InvalidOperationException: the ads layer is missing", host.Scenes.BuildError);
    }

    [Fact]
    public void A_headless_run_whose_first_scene_fails_exits_non_zero_with_the_error_in_its_summary()
    {
        // The closing brace is missing, so the file already fails as JSON before the type of
        // "seed" can matter.
        _assets.Write("levels/level.json", "{ \"name\": \"Level\", \"seed\": \"seven\" ");
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-failed-run").FullName;
        TextWriter original = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            // `Console.Out` is shared by the whole process, so it must be put back even if the run
            // throws; it is restored before the delete, which could itself fail.
            Console.SetOut(output);
            code = Program.RunGame(new Program.RunOptions { Headless = true, Scene = "game", Frames = 60, SettingsPath = Path.Combine(dir, "s.json"), AssetsDirectory = _assets.Root });
        }
        finally
        {
            Console.SetOut(original);
            Directory.Delete(dir, recursive: true);
        }

        Assert.Equal(1, code);
        using JsonDocument doc = JsonDocument.Parse(output.ToString().Trim().Split('\n').Last());
        Assert.Equal("game", doc.RootElement.GetProperty("scene").GetString());
        // 60 frames were asked for, but none run once the first scene has failed.
        Assert.Equal(0, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.StartsWith("The level data is broken: levels/level.json: ", doc.RootElement.GetProperty("error").GetString(), StringComparison.Ordinal);
    }
}
