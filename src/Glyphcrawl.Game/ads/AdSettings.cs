using System.Globalization;
using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// The advertising layer's settings, read from assets/ads.json: one ad unit identifier per format, the
/// targeting keyword, and how the local ad network serves (fill rate, load delay).
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string Banner { get; init; } = string.Empty;

    public string Interstitial { get; init; } = string.Empty;

    public string Rewarded { get; init; } = string.Empty;

    public string RewardedInterstitial { get; init; } = string.Empty;

    public string Keyword { get; init; } = string.Empty;

    /// <summary>The file is a few lines; a larger one is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The chance, from 0 to 1, that the network fills a load.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds a load takes to complete.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>False when the file is missing or broken: the game then runs with ads off.</summary>
    public bool Usable { get; init; }

    /// <summary>Settings with ads off (no file, or a broken one).</summary>
    public static AdSettings Off { get; } = new();

    /// <summary>Reads the settings; a missing or broken file is logged once, clearly, and gives ads off.</summary>
    public static AdSettings Load(string assetsDirectory, EngineLog? log)
    {
        string path = Path.Combine(assetsDirectory, FileName);
        try
        {
            return Parse(SafeFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException or FileRefusedException { Refusal: FileRefusal.NotFound } ? "the file is missing" : e.Message;
            log?.Warning($"Ads are off: the advertising settings {path} could not be used ({why})");
            return Off;
        }
    }

    /// <summary>Reads the settings from the file's bytes; what is wrong is thrown as a <see cref="FormatException"/> or <see cref="JsonException"/>.</summary>
    public static AdSettings Parse(byte[] json)
    {
        // Text that is not text (bytes that are not UTF-8, a lone surrogate) is a FormatException with its place; a byte-order mark is skipped.
        using JsonDocument doc = SafeJson.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file must hold one JSON object");
        }
        return new AdSettings
        {
            Banner = Unit(root, "banner"),
            Interstitial = Unit(root, "interstitial"),
            Rewarded = Unit(root, "rewarded"),
            RewardedInterstitial = Unit(root, "rewardedInterstitial"),
            Keyword = Unit(root, "keyword"),
            FillRate = Number(root, "fillRate", 1.0, 0, 1),
            LoadDelaySeconds = Number(root, "loadDelaySeconds", 1.0, 0, 30),
            Usable = true,
        };
    }

    private static string Unit(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw new FormatException($"\"{key}\" must be a non-empty text");
        }
        string s = v.GetString()!;
        if (s.Length > 200)
        {
            throw new FormatException($"\"{key}\" is longer than 200 characters");
        }
        return s;
    }

    private static double Number(JsonElement root, string key, double absent, double min, double max)
    {
        if (!root.TryGetProperty(key, out JsonElement v))
        {
            return absent;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || d < min || d > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{key}\" must be a number from {min} to {max}"));
        }
        return d;
    }
}
