/*
 * Draws a test scene through the character passes, writes PNG files and judges the pictures read
 * back from disk, one test for size and one for repeatability. Inside the shared window's Invoke,
 * each test creates a host, loads a scene, shoots it and disposes the host. The pictures are
 * loaded and compared only after Invoke has returned.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>The character passes at odd, tiny and 4K sizes, and a still scene that stays still.</summary>
[Collection("window")]
public sealed class WindowSizeTests
{
    private readonly RenderWindow _window;

    public WindowSizeTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowTheory]
    [InlineData(64, 48, "ascii")]
    [InlineData(1283, 719, "ascii")]
    [InlineData(3840, 2160, "ascii")]
    [InlineData(1001, 333, "cells")]
    [InlineData(3840, 2160, "movie")]
    [InlineData(97, 61, "art")]
    public void Passes_draw_at_any_size(int width, int height, string pass)
    {
        string path = Path.Combine(RenderWindow.ShotDirectory, $"size-{pass}-{width}x{height}.png");
        _window.Invoke(() =>
        {
            (EngineHost host, var renderer) = RenderWindow.CreateHost(width, height);
            using (host)
            {
                RenderWindow.Load(host, scene => PassScreenshotTests.Enable(RenderTestScene.BuildWithPasses(scene, new GameConfig()), pass));
                RenderWindow.Shoot(host, renderer, 3, path);
                // Counted while the host is still alive, so a temporary target that a pass took
                // and did not give back shows up here.
                Assert.Equal(0, host.Graphics.TemporariesInUse);
            }
        });
        ShotImage img = ShotImage.Load(path);
        Assert.Equal((width, height), (img.Texture.Width, img.Texture.Height));
        Assert.True(img.MeanBrightness() > 0.02, "the picture is black");
    }

    [WindowFact]
    public void A_still_scene_gives_the_same_cells_every_frame()
    {
        string a = Path.Combine(RenderWindow.ShotDirectory, "still-a.png");
        string b = Path.Combine(RenderWindow.ShotDirectory, "still-b.png");
        _window.Invoke(() =>
        {
            (EngineHost host, var renderer) = RenderWindow.CreateHost(1280, 720);
            using (host)
            {
                RenderWindow.Load(host, scene =>
                {
                    // The torches' behaviours are left out because the scene must not change
                    // between the two shots.
                    SceneObject cam = RenderTestScene.Build(scene, withTorchBehaviours: false);
                    CharacterPasses.Attach(cam, new GameConfig(), scene.Host);
                    cam.GetComponent<ASCII>()!.Enabled = true;
                });
                RenderWindow.Shoot(host, renderer, 3, a);
                // The same host goes on running, so a pass whose cells drifted from frame to frame
                // would make this picture differ from the first.
                RenderWindow.Shoot(host, renderer, 5, b);
            }
        });
        Assert.Equal(0.0, ShotImage.Load(a).MeanDifference(ShotImage.Load(b)));
    }
}
