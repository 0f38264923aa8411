/*
 * Renders the same room once per pass, each time in a new host with a single pass switched on, and
 * checks that no picture is nearly black and no two look alike. The host is built, loaded, shot
 * and disposed inside the window's Invoke, and the file is read back once that returns. ShotImage
 * does the measuring, here and in the other picture tests: it loads a PNG and gives its mean
 * brightness or its mean difference from another.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>The test room through each character pass and the scan lines, written as PNG files to look at.</summary>
[Collection("window")]
public sealed class PassScreenshotTests
{
    private readonly RenderWindow _window;

    public PassScreenshotTests(RenderWindow window)
    {
        _window = window;
    }

    /// <summary>
    /// Each name selects the pass, names the file and keys the result. "none" has no case in
    /// Enable, so it gives the plain room as a picture to compare with.
    /// </summary>
    private static readonly string[] Passes = { "none", "ascii", "cells", "movie", "art", "scanlines" };

    [WindowFact]
    public void Each_pass_gives_its_own_picture_of_the_room()
    {
        var shots = new Dictionary<string, ShotImage>();
        foreach (string pass in Passes)
        {
            string path = Path.Combine(RenderWindow.ShotDirectory, $"pass-{pass}.png");
            _window.Invoke(() =>
            {
                (EngineHost host, var renderer) = RenderWindow.CreateHost(1280, 720);
                using (host)
                {
                    RenderWindow.Load(host, scene =>
                    {
                        // The returned camera object carries the pass components. Enable turns one
                        // on and turns nothing off, so the test relies on the others starting
                        // disabled.
                        SceneObject cam = RenderTestScene.BuildWithPasses(scene, new GameConfig());
                        RenderTestScene.AddCaption(scene, "Факел горит — the torch burns");
                        Enable(cam, pass);
                        if (pass == "ascii")
                        {
                            scene.Create("Overlay Test").AddComponent(new OverlayTest());
                        }
                    });
                    // Eight frames are run and the last is the one saved.
                    RenderWindow.Shoot(host, renderer, 8, path);
                }
            });
            shots[pass] = ShotImage.Load(path);
        }
        foreach ((string name, ShotImage img) in shots)
        {
            Assert.True(img.MeanBrightness() > 0.03, $"{name} is nearly black");
        }
        string[] names = shots.Keys.ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            // Starting after i compares each pair once and no picture with itself: six pictures
            // make 15 pairs.
            for (int j = i + 1; j < names.Length; j++)
            {
                double d = shots[names[i]].MeanDifference(shots[names[j]]);
                Assert.True(d > 0.02, $"{names[i]} and {names[j]} look alike (mean difference {d:F3})");
            }
        }
    }

    /// <summary>
    /// An unknown name enables nothing and raises no error. In the test above, a misspelt pass
    /// would show up as a picture too like the one for "none".
    /// </summary>
    internal static void Enable(SceneObject cam, string pass)
    {
        switch (pass)
        {
            case "ascii":
                cam.GetComponent<ASCII>()!.Enabled = true;
                break;
            case "cells":
                cam.GetComponent<ASCIIRendering>()!.Enabled = true;
                break;
            case "movie":
                cam.GetComponent<ASCIIShaderMovie>()!.Enabled = true;
                break;
            case "art":
                cam.GetComponent<AsciiArtFx>()!.Enabled = true;
                break;
            case "scanlines":
                cam.GetComponent<Scanlines>()!.Enabled = true;
                break;
        }
    }
}

/// <summary>A screenshot read back for comparisons (RGB from 0 to 1, row 0 at the bottom).</summary>
public sealed class ShotImage
{
    private ShotImage(Texture2D tex)
    {
        Texture = tex;
    }

    public Texture2D Texture { get; }

    public static ShotImage Load(string path) => new(Png.Load(path));

    /// <summary>
    /// The channels weigh the same and alpha is left out: black gives 0, white gives 1, and pure
    /// red gives a third.
    /// </summary>
    public double MeanBrightness()
    {
        double sum = 0;
        foreach (Color c in Texture.Pixels)
        {
            sum += (c.R + c.G + c.B) / 3.0;
        }
        return sum / Texture.Pixels.Length;
    }

    /// <summary>
    /// Pixels are paired by their index in the array, so rows must be equally long for a pair to
    /// mean the same place; hence the width check. Equal pictures give 0, black against white gives
    /// 1. If one pixel in a hundred turns from black to white, the result is 0.01.
    /// </summary>
    public double MeanDifference(ShotImage other)
    {
        Assert.Equal(Texture.Width, other.Texture.Width);
        double sum = 0;
        for (int i = 0; i < Texture.Pixels.Length; i++)
        {
            Color a = Texture.Pixels[i], b = other.Texture.Pixels[i];
            sum += (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
        }
        return sum / Texture.Pixels.Length;
    }
}
