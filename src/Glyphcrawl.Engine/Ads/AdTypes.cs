using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Ads;

/// <summary>The four kinds of advertisement the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in density-independent units (a 640-unit-tall screen is drawn 1:1).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What an ad is asked for with: nothing, or one targeting keyword.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new(null);

    private AdRequest(string? keyword) => Keyword = keyword;

    /// <summary>The targeting keyword; null for an empty request.</summary>
    public string? Keyword { get; }

    public static AdRequest WithKeyword(string keyword) => new(keyword);
}

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

public enum AdErrorCode
{
    /// <summary>The network had no ad to serve for this request.</summary>
    NoFill,

    /// <summary>The ad unit identifier is empty.</summary>
    InvalidUnit,

    /// <summary>Advertising is switched off for this run.</summary>
    AdsOff,

    /// <summary>Show was asked of an ad that has not loaded (or is still loading).</summary>
    NotReady,

    /// <summary>Show was asked of an ad that has already been shown once.</summary>
    AlreadyUsed,

    /// <summary>Another full-screen ad is on screen.</summary>
    AnotherAdShowing,

    /// <summary>Something went wrong inside the network.</summary>
    Internal,
}

/// <summary>What a rewarded ad pays (as the network reports it; games pay their own rewards).</summary>
public sealed record AdReward(string Type, int Amount);

/// <summary>
/// What a house advertisement shows: a headline, a few lines of text, a picture drawn in character
/// cells (lines of text in a fixed-width font) and its colours. The game supplies its own.
/// </summary>
public sealed record AdCreative
{
    public string Headline { get; init; } = "Advertisement";

    /// <summary>Short text for banners.</summary>
    public string Tagline { get; init; } = string.Empty;

    /// <summary>Lines under the picture of a full-screen ad.</summary>
    public IReadOnlyList<string> Lines { get; init; } = Array.Empty<string>();

    /// <summary>A picture of character cells, one string per row.</summary>
    public IReadOnlyList<string> Picture { get; init; } = Array.Empty<string>();

    /// <summary>Coloured swatches drawn in a row under the picture (keys, coins, potions...).</summary>
    public IReadOnlyList<Color> Swatches { get; init; } = Array.Empty<Color>();

    public string CallToAction { get; init; } = string.Empty;

    public Color Accent { get; init; } = new(1f, 0.8f, 0.3f);

    public Color Background { get; init; } = new(0.05f, 0.04f, 0.08f);

    public Color PictureColor { get; init; } = new(0.7f, 0.9f, 0.7f);
}
