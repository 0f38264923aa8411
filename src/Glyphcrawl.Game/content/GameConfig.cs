namespace Glyphcrawl.Game.Content;

/// <summary>Start-up choices that the command line passes to the game.</summary>
public sealed class GameConfig
{
    /// <summary>Seed for the game's level template; null keeps the template's own seed.</summary>
    public int? LevelSeed { get; init; }

    /// <summary>Size budget of the game's level in sections; null keeps the template's own (the level tool's --size).</summary>
    public int? LevelSize { get; init; }

    /// <summary>Where the game's assets (shaders, level templates, fonts) live.</summary>
    public string AssetsDirectory { get; init; } = DefaultAssetsDirectory();

    /// <summary>Scripted demo play for unattended runs (screenshots, soak runs).</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// The autopilot's hands on the controls, put between the devices and the engine when a host is built
    /// for the game with <see cref="Autopilot"/> on; null otherwise.
    /// </summary>
    public UI.AutopilotInput? AutopilotControls { get; internal set; }

    /// <summary>The developer panel (F10) with the controls that would be cheating in play.</summary>
    public bool DevTools { get; init; }

    /// <summary>No advertisements in this run.</summary>
    public bool NoAds { get; init; }

    /// <summary>The advertising settings, read once when the game's scenes are registered with a host.</summary>
    public Ads.AdSettings AdUnits { get; internal set; } = Ads.AdSettings.Off;

    public static string DefaultAssetsDirectory()
    {
        string nextToBinary = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(nextToBinary))
        {
            return nextToBinary;
        }
        // Running from a source checkout: walk up to the folder that holds assets/.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Glyphcrawl.slnx")))
            {
                return candidate;
            }
        }
        return nextToBinary;
    }
}
