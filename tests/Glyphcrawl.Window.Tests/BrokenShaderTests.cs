/*
 * Proves that a shader which fails to compile costs one log line and not the run. A file of
 * invalid GLSL is registered in place of the character cells shader, and a scene using that pass
 * is drawn for several frames. Log lines and the frame count are gathered in locals outside the
 * Invoke, so they can be checked after the host is disposed.
 */
using Glyphcrawl.Backend.Raylib.Rendering;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Window.Tests;

/// <summary>A pass's shader that does not compile is said in the log, once, and the frames go on.</summary>
[Collection("window")]
public sealed class BrokenShaderTests
{
    private readonly RenderWindow _window;

    public BrokenShaderTests(RenderWindow window)
    {
        _window = window;
    }

    [WindowFact]
    public void A_pass_s_shader_that_does_not_compile_is_said_once_and_the_picture_goes_on()
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-broken-shader").FullName;
        try
        {
            string broken = Path.Combine(dir, "broken.frag");
            File.WriteAllText(broken, "this is not GLSL {");
            var lines = new List<string>();
            long drawn = 0;
            _window.Invoke(() =>
            {
                var config = new GameConfig();
                // The character cells pass's shader, broken as a damaged install would have it.
                ShaderLibrary library = GameShaders.For(config.AssetsDirectory).Register(GameShaders.CharacterCells, null, broken);
                // The renderer looks shaders up through this library, so the replacement has to be
                // registered before any frame is drawn.
                var renderer = new RaylibRenderer(library.Find) { OffscreenSize = (320, 180) };
                using var host = new EngineHost(GameHost.WithGameDefaults(
                    new HostOptions { Renderer = _ => renderer, LogToStandardError = false, LogListener = (_, l) => lines.Add(l), RngSeed = 7 },
                    config));
                // The pass is switched on by hand so that the frames below really need the broken
                // shader.
                RenderWindow.Load(host, scene => RenderTestScene.BuildWithPasses(scene, config).GetComponent<ASCIIRendering>()!.Enabled = true);
                for (int i = 0; i < 5; i++)
                {
                    host.Frame(1f / 60f);
                }
                drawn = renderer.FramesRendered;
            });
            // Five frames run with the pass on, so a message repeated per frame would give several
            // matches and fail here.
            Assert.Single(lines, l => l == $"Shader \"{GameShaders.CharacterCells}\" did not compile; its passes draw the picture unchanged");
            // A lower bound, so frames drawn during loading do no harm.
            Assert.True(drawn >= 5, $"{drawn} frames drawn");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
