using System.Text.Json;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Ads;

/// <summary>The advertising layer's settings: one ad unit identifier per format and the targeting keyword, read from assets/ads.json.</summary>
public sealed class AdSettings
{
    public string Banner { get; init; } = string.Empty;

    public string Interstitial { get; init; } = string.Empty;

    public string Rewarded { get; init; } = string.Empty;

    public string RewardedInterstitial { get; init; } = string.Empty;

    public string Keyword { get; init; } = string.Empty;

    /// <summary>Reads the settings; a missing or broken file is logged and gives empty identifiers (no ad loads).</summary>
    public static AdSettings Load(string assetsDirectory, EngineLog? log)
    {
        string path = Path.Combine(assetsDirectory, "ads.json");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            JsonElement root = doc.RootElement;
            string Read(string key) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
            return new AdSettings
            {
                Banner = Read("banner"),
                Interstitial = Read("interstitial"),
                Rewarded = Read("rewarded"),
                RewardedInterstitial = Read("rewardedInterstitial"),
                Keyword = Read("keyword"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"Advertising settings '{path}' could not be read ({e.Message}); no ads will load");
            return new AdSettings();
        }
    }
}
