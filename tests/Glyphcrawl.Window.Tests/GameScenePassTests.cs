/*
 * Compares the game scene with its start-up character pass against the same scene with the pass
 * switched off. Both shots come from one host and one loaded scene, and the pictures are compared
 * once the window's Invoke has returned.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>The game scene as a player starts it: the character pass chosen at start-up really shades the picture.</summary>
[Collection("window")]
public sealed class GameScenePassTests
{
    private readonly RenderWindow _window;

    public GameScenePassTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void The_default_character_pass_changes_the_game_picture()
    {
        string on = Path.Combine(RenderWindow.ShotDirectory, "game-default-pass.png");
        string off = Path.Combine(RenderWindow.ShotDirectory, "game-no-pass.png");
        _window.Invoke(() =>
        {
            (EngineHost host, var renderer) = RenderWindow.CreateHost(640, 360);
            using (host)
            {
                GameSetup.Configure(host, new GameConfig { LevelSeed = 7 });
                Assert.True(host.LoadFirstScene("game"));
                RenderWindow.Shoot(host, renderer, 10, on);
                SceneObject cam = host.Scene!.Find("Player/Main Camera/Eye")!;
                // Checked before it is changed: the first picture only counts if start-up itself
                // turned the pass on.
                Assert.True(cam.GetComponent<ASCIIRendering>()!.Enabled);
                cam.GetComponent<ASCIIRendering>()!.Enabled = false;
                // Two frames are run so that the picture is drawn without the pass.
                RenderWindow.Shoot(host, renderer, 2, off);
            }
        });
        double d = ShotImage.Load(on).MeanDifference(ShotImage.Load(off));
        // A pass that is enabled but draws nothing would leave the pictures nearly equal and fall
        // under 0.01.
        Assert.True(d > 0.01, $"the picture with the start-up pass looks like the one without it (mean difference {d:F4})");
    }
}
