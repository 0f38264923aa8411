/*
 * Holds the texts, colours and character pictures of the advertisements as fixed data, and picks
 * one for a load. The two lists are built once, when the class is initialized, and For is the way
 * from a format and a load number to an entry. It keeps no counter of its own: the turn comes
 * wholly from the number passed in, so the same format and number give the same creative again.
 * Adding an entry to a list lengthens its rotation with no other change here.
 */
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// The game's own advertisements, which the local ad network serves: the dungeon, its keys, its
/// trader, drawn in character cells like the game itself.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// The colours must stay above the two lists. Static fields are initialized in the order they
    /// are written, so a list placed before them would copy their default values instead of these.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color KeyWhite = new(0.95f, 0.95f, 0.95f);
    private static readonly Color KeyBlue = new(0.25f, 0.45f, 1f);
    private static readonly Color KeyRed = new(1f, 0.2f, 0.2f);

    /// <summary>
    /// Order matters: an entry's index is its turn in the rotation. The entries need not set the
    /// same properties; the third, for example, has no Swatches.
    /// </summary>
    public static readonly IReadOnlyList<AdCreative> FullScreen = new[]
    {
        new AdCreative
        {
            // The swatches further down follow the tagline's order: white, blue, red. The picture
            // is 8 rows of 17 characters, and a changed row needs the same width to keep the
            // right-hand wall straight.
            Headline = "THREE KEYS. ONE WAY OUT.",
            Tagline = "Find the white, blue and red keys.",
            Picture = new[]
            {
                "#################",
                "#.....$....#...E#",
                "#..@.......+....#",
                "#.....#....#..k.#",
                "####+####..######",
                "#........$......#",
                "#..E.......[=]..#",
                "#################",
            },
            Swatches = new[] { KeyWhite, KeyBlue, KeyRed },
            Lines = new[] { "Every level is built anew from its sections.", "Collect the keys, reach the glowing exit." },
            CallToAction = "Descend again",
            Accent = Gold,
            Background = new Color(0.04f, 0.03f, 0.07f),
            PictureColor = new Color(0.6f, 0.95f, 0.65f),
        },
        new AdCreative
        {
            Headline = "THE TRADER IS OPEN",
            Tagline = "Apples, potions, feathers, chests.",
            Picture = new[]
            {
                "   _________   ",
                "  /  SHOP   \\  ",
                " |  o  o  o  | ",
                " |  ~  %  &  | ",
                " |___________| ",
                "     (T)       ",
                "     /|\\   $$  ",
                "     / \\   $$  ",
            },
            Swatches = new[] { new Color(0.9f, 0.15f, 0.15f), new Color(0.2f, 0.4f, 1f), new Color(0.2f, 0.9f, 0.35f), new Color(1f, 0.55f, 0.1f) },
            Lines = new[] { "Spend your score on lives, speed and immortality.", "A won run banks everything you found." },
            CallToAction = "Visit the trader",
            Accent = new Color(0.45f, 0.85f, 1f),
            Background = new Color(0.03f, 0.05f, 0.08f),
            PictureColor = new Color(1f, 0.85f, 0.5f),
        },
        new AdCreative
        {
            Headline = "NINE WEAPONS WAIT BELOW",
            Tagline = "Axe, mace, pitchfork... or a bone.",
            Picture = new[]
            {
                "  /\\      |>     o   ",
                " /  \\     |     /|\\  ",
                " \\  /  ===+===   |   ",
                "  ||      |     / \\  ",
                "  ||      |    E   E ",
                "  ||      |   ~~~~~~ ",
            },
            Lines = new[] { "Strike the grunts before they push you around.", "The boss is worth a hundred." },
            CallToAction = "Pick up a weapon",
            Accent = new Color(1f, 0.45f, 0.35f),
            Background = new Color(0.07f, 0.03f, 0.03f),
            PictureColor = new Color(0.9f, 0.9f, 0.9f),
        },
    };

    /// <summary>
    /// Entries for the banner format, with a headline, tagline and two colours only; no picture,
    /// lines or call to action are set.
    /// </summary>
    public static readonly IReadOnlyList<AdCreative> Banners = new[]
    {
        new AdCreative { Headline = "GLYPHCRAWL", Tagline = "Three keys. One way out. Go deeper.", Accent = Gold, Background = new Color(0.05f, 0.04f, 0.09f) },
        new AdCreative { Headline = "THE TRADER", Tagline = "Lives, potions and chests for your score.", Accent = new Color(0.45f, 0.85f, 1f), Background = new Color(0.03f, 0.05f, 0.08f) },
    };

    /// <summary>What the network serves for a load: the creatives in turn, by the load's number.</summary>
    public static AdCreative For(AdFormat format, long load)
    {
        // Anything that is not a banner, rewarded formats included, draws from the full-screen
        // list.
        IReadOnlyList<AdCreative> list = format == AdFormat.Banner ? Banners : FullScreen;
        // The remainder wraps the load number round the list: with three full-screen entries, load
        // 4 gives index 1, the trader. It is taken as a long before the cast, so a large number
        // cannot overflow the int. The number must not be negative, as the remainder would be too.
        return list[(int)(load % list.Count)];
    }
}
