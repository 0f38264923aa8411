using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Game.Ads;

/// <summary>The advertising layer's settings: one ad unit identifier per format and the targeting keyword, read from assets/ads.json.</summary>
public sealed class AdSettings
{
    public string Banner { get; init; } = string.Empty;

    public string Interstitial { get; init; } = string.Empty;

    public string Rewarded { get; init; } = string.Empty;

    public string RewardedInterstitial { get; init; } = string.Empty;

    public string Keyword { get; init; } = string.Empty;

    /// <summary>The configuration file is a few lines; a larger one is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Reads the settings; a missing, special, oversized or broken file is logged and gives empty identifiers (no ad loads).</summary>
    public static AdSettings Load(string assetsDirectory, EngineLog? log)
    {
        string path = Path.Combine(assetsDirectory, "ads.json");
        try
        {
            using JsonDocument doc = SafeJson.Parse(SafeFile.ReadAllBytes(path, MaxFileBytes));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log?.Warning($"Advertising settings '{path}': the top level is not an object; no ads will load");
            }
            string Read(string key)
            {
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out JsonElement v))
                {
                    return string.Empty;
                }
                if (v.ValueKind != JsonValueKind.String)
                {
                    log?.Warning($"Advertising settings '{path}': $.{key} is not a string; it is left empty");
                    return string.Empty;
                }
                return v.GetString()!;
            }
            return new AdSettings
            {
                Banner = Read("banner"),
                Interstitial = Read("interstitial"),
                Rewarded = Read("rewarded"),
                RewardedInterstitial = Read("rewardedInterstitial"),
                Keyword = Read("keyword"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonTextException)
        {
            log?.Warning($"Advertising settings '{path}' could not be read ({e.Message}); no ads will load");
            return new AdSettings();
        }
    }
}
