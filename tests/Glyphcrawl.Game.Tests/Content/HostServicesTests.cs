/*
 * Shows that engine hosts living side by side in one process do not share state. The constructor
 * copies the assets into a second folder and alters the copy, so that two hosts can be told apart
 * by shader text, font and level. Start brings up a host on a given folder, and Fingerprint
 * reduces its generated level to a comparable string, which Alone produces from the same folder
 * and seed without a host. The other tests cover the service container and the per-host stores
 * directly.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Levelgen;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.LevelGen;
using Glyphcrawl.Game.Tests.Player;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>Hosts keep their shaders, fonts, consoles, textures and stored templates to themselves.</summary>
[Collection(GameRun.Collection)]
public sealed class HostServicesTests : IDisposable
{
    /// <summary>
    /// Written as a shader comment, so it marks the source text without changing what the shader
    /// does.
    /// </summary>
    private const string Marker = "// the second folder's console shader";
    private readonly string _other = Directory.CreateTempSubdirectory("glyphcrawl-assets").FullName;

    public HostServicesTests()
    {
        // A second assets folder: a marked console shader, no console font, a smaller level.
        foreach (string file in Directory.EnumerateFiles(AssetsPath.Directory, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_other, Path.GetRelativePath(AssetsPath.Directory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The leading line break keeps the marker off the file's last line, which may not end in
        // one.
        File.AppendAllText(Path.Combine(_other, "shaders", "ascii.frag"), "\n" + Marker + "\n");
        // With the font file gone, the second host's console must report the font named
        // "fallback".
        File.Delete(Path.Combine(_other, RenderAssets.FontFile));
        string level = Path.Combine(_other, "levels", "level.json");
        // Replace leaves the text as it was when the pattern is not found, so the spelling here
        // has to match level.json exactly. The smaller size is what makes the two levels differ
        // under one seed.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"maxLevelSize\": 40", "\"maxLevelSize\": 8", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_other, recursive: true);

    [Fact]
    public void Two_hosts_with_different_asset_folders_each_render_and_generate_with_their_own()
    {
        using EngineHost mine = Start(AssetsPath.Directory);
        using EngineHost other = Start(_other);
        // Frames alternate between the hosts, so state leaking from one would show up in the
        // other.
        for (int i = 0; i < 20; i++)
        {
            mine.Frame(GameRun.FrameTime);
            other.Frame(GameRun.FrameTime);
        }

        ASCII myConsole = ASCII.For(mine)!;
        ASCII otherConsole = ASCII.For(other)!;
        Assert.NotSame(myConsole, otherConsole);
        Assert.DoesNotContain(Marker, myConsole.mat!.Shader.FragmentSource);
        Assert.Contains(Marker, otherConsole.mat!.Shader.FragmentSource);
        Assert.NotEqual("fallback", myConsole.bitmapFont!.Name);
        Assert.Equal("fallback", otherConsole.bitmapFont!.Name);
        foreach (EngineHost h in new[] { mine, other })
        {
            // The clock has already moved past the frame last drawn: at a count of 20, the blit
            // must carry frame 19.
            Assert.Contains(h.Graphics.RecentBlits, b => b.Frame == h.Clock.FrameCount - 1 && b.Shader == GameShaders.Ascii);
        }

        // The process-wide name of the console follows the host at work on the thread.
        Assert.Same(otherConsole, ASCII.Instance);
        mine.MakeCurrent();
        Assert.Same(myConsole, ASCII.Instance);

        // Each level must equal one built by itself from the same folder and seed; the last check
        // then shows that the comparison can tell the folders apart.
        Assert.Equal(Alone(AssetsPath.Directory), Fingerprint(mine));
        Assert.Equal(Alone(_other), Fingerprint(other));
        Assert.NotEqual(Fingerprint(mine), Fingerprint(other));
    }

    [Fact]
    public void A_host_disposes_its_services_newest_first_and_forgets_them()
    {
        var order = new List<string>();
        var host = new EngineHost(new HostOptions { LogToStandardError = false });
        Noted<int> first = host.Services.GetOrAdd(_ => new Noted<int>("first", order));
        host.Services.GetOrAdd(_ => new Noted<string>("second", order));
        // The service is looked up by type, so the existing Noted<int> comes back and "again" does
        // not enter the disposal order.
        Assert.Same(first, host.Services.GetOrAdd(_ => new Noted<int>("again", order)));
        Assert.Same(host, host.Services.GetOrAdd(h => new Owner(h)).Host);
        // Made current first, so that the null Current at the end shows that Dispose cleared it.
        host.MakeCurrent();
        host.Dispose();
        Assert.Equal(new[] { "second disposed", "first disposed" }, order);
        Assert.Null(host.Services.Find<Noted<int>>());
        Assert.Throws<ObjectDisposedException>(() => host.Services.Get<LevelTextures>());
        Assert.Null(EngineHost.Current);
    }

    [Fact]
    public void Level_textures_and_stored_templates_are_made_once_per_host()
    {
        using var a = new EngineHost(new HostOptions { LogToStandardError = false });
        using var b = new EngineHost(new HostOptions { LogToStandardError = false });
        Assert.Same(LevelTextures.For(a).Get("bricks"), LevelTextures.For(a).Get("bricks"));
        Assert.NotSame(LevelTextures.For(a).Get("bricks"), LevelTextures.For(b).Get("bricks"));
        Assert.Null(LevelTextures.For(a).Get("marble"));

        var mine = new SceneObject("Mine");
        LevelGenerator.Scripts.LevelResources.For(a).Store("Piece", mine);
        Assert.Same(mine, LevelGenerator.Scripts.LevelResources.For(a).Load("Piece"));
        Assert.Null(LevelGenerator.Scripts.LevelResources.For(b).Load("Piece"));
        // Nothing was stored in b under this name, so the section template has to come with the
        // host's own resources.
        Assert.NotNull(LevelGenerator.Scripts.LevelResources.For(b).Load(LevelGenerator.Scripts.LevelResources.SectionTemplateName));
    }

    /// <summary>
    /// Builds a headless host on the given folder with the shared level seed. The shader
    /// preferences are stored before the scene loads, so they are in place when it is set up. The
    /// caller owns the host and disposes it.
    /// </summary>
    private static EngineHost Start(string assets)
    {
        EngineHost host = GameHost.CreateHeadless(new GameConfig { AssetsDirectory = assets, LevelSeed = GameRun.LevelSeed });
        // The console pass alone on the camera.
        host.Settings.SetInt(SettingsKeys.NEWshaderPref, 1);
        host.Settings.SetInt(SettingsKeys.OLDshaderPref, 0);
        host.Settings.SetInt(SettingsKeys.dravmokshaderPref, 0);
        host.Settings.SetInt(SettingsKeys.brondavellshaderPref, 0);
        Assert.True(host.LoadFirstScene("game"));
        return host;
    }

    private static string Fingerprint(EngineHost host)
    {
        SceneObject level = host.Scene!.Find(ObjectNames.LevelClone)!;
        return LevelFixtures.Fingerprint(level.GetComponent<Generator>()!.Report);
    }

    /// <summary>
    /// Builds the level without a host, as the reference for Fingerprint. The random isolation is
    /// declared first and therefore released last, after the built level is disposed.
    /// </summary>
    private static string Alone(string assets)
    {
        using var isolated = LevelGenerator.Scripts.Helpers.RandomService.Isolate();
        using BuiltLevel built = LevelTool.Build(LevelAssets.LoadLevelTemplate(assets, LevelPrefabs.Placeholders()), GameRun.LevelSeed);
        return LevelFixtures.Fingerprint(built.Report);
    }

    /// <summary>
    /// The type parameter is there to make distinct service types out of one class:
    /// Noted&lt;int&gt; and Noted&lt;string&gt; can sit in a container together.
    /// </summary>
    private sealed class Noted<TKind>(string name, List<string> order) : IDisposable
    {
        public void Dispose() => order.Add(name + " disposed");
    }

    private sealed record Owner(EngineHost Host);
}
