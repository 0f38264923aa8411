using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>What the player holds and is, as far as choosing where to go is concerned.</summary>
internal readonly record struct PilotState(
    bool WhiteKey,
    bool BlueKey,
    bool RedKey,
    bool Armed,
    int Attack,
    int Lives,
    bool Immortal,
    bool Invisible,
    int Spendable,
    bool Shopped)
{
    public bool AllKeys => WhiteKey && BlueKey && RedKey;

    public bool Holds(ItemKind key) => key switch
    {
        ItemKind.KeyWhite => WhiteKey,
        ItemKind.KeyBlue => BlueKey,
        ItemKind.KeyRed => RedKey,
        _ => false,
    };
}

/// <summary>A place the autopilot could walk to: what is there, and the walking costs to it and from it on to the main goal.</summary>
internal readonly record struct GoalOption(ItemKind Kind, float FromPlayer, float ToMain);

/// <summary>
/// The order of a good run: the main goal is the nearest key still missing, and the exit once all three
/// are held. On the way the autopilot turns aside for what helps (a weapon while unarmed or nearly
/// broken, lives, the potions of immortality, invisibility and speed, the trader when the spendable
/// score buys something worth having), as long as the detour is short for what it brings. Poison is
/// never a goal.
/// </summary>
internal static class GoalPlanner
{
    /// <summary>How many metres of detour a thing is worth now; 0 when it is not wanted.</summary>
    public static float DetourBudget(ItemKind kind, PilotState s) => kind switch
    {
        ItemKind.Weapon when !s.Armed => 30f,
        ItemKind.Weapon when s.Attack < 12 => 12f,
        ItemKind.Live when s.Lives <= 2 => 30f,
        ItemKind.Live => 15f,
        ItemKind.PotionGreen when !s.Immortal => 25f,
        ItemKind.PotionOrange when !s.Invisible => 25f,
        ItemKind.PotionBlue => 6f,
        ItemKind.Coin or ItemKind.Gold => 1f,
        ItemKind.ChestLives when s.Lives <= 3 => 25f,
        ItemKind.ChestLives => 12f,
        ItemKind.Chest => 6f,
        ItemKind.Trader when !s.Shopped && WorthShopping(s) => s.Lives <= 2 ? 40f : 25f,
        _ => 0f,
    };

    /// <summary>The spendable score pays for immortality, or for an apple when lives run short.</summary>
    public static bool WorthShopping(PilotState s) =>
        (s.Spendable >= PlayerScript.ImmortalPrice && !s.Immortal) || (s.Spendable >= PlayerScript.ApplePrice && s.Lives <= 4);

    /// <summary>The shop's button for immortality.</summary>
    public const string BuyImmortal = "BuyImmortal";

    /// <summary>The shop's button for an apple (an extra life).</summary>
    public const string BuyApple = "BuyApple";

    /// <summary>Apples bought at one visit at most, and lives that are enough.</summary>
    public const int MaxApples = 3;

    public const int EnoughLives = 6;

    /// <summary>
    /// The next ware worth its price: immortality first, then apples while lives are short; null when
    /// nothing more is worth buying.
    /// </summary>
    public static string? WareToBuy(PilotState s, int applesBought, bool immortalBought)
    {
        if (!s.Immortal && !immortalBought && s.Spendable >= PlayerScript.ImmortalPrice)
        {
            return BuyImmortal;
        }
        if (s.Spendable >= PlayerScript.ApplePrice && applesBought < MaxApples && s.Lives + applesBought < EnoughLives)
        {
            return BuyApple;
        }
        return null;
    }

    /// <summary>The option to walk to now, or −1 when none can be reached.</summary>
    public static int Choose(PilotState s, ReadOnlySpan<GoalOption> options)
    {
        int main = Main(s, options);
        float mainCost = main >= 0 ? options[main].FromPlayer : 0f;
        int best = main;
        float bestFrom = main >= 0 ? mainCost : float.PositiveInfinity;
        for (int i = 0; i < options.Length; i++)
        {
            GoalOption o = options[i];
            float budget = DetourBudget(o.Kind, s);
            if (i == main || budget <= 0f || float.IsInfinity(o.FromPlayer))
            {
                continue;
            }
            float detour = main >= 0 ? o.FromPlayer + o.ToMain - mainCost : 0f;
            if (detour <= budget && o.FromPlayer < bestFrom)
            {
                best = i;
                bestFrom = o.FromPlayer;
            }
        }
        return best;
    }

    /// <summary>The nearest missing key; the nearest exit once all keys are held.</summary>
    public static int Main(PilotState s, ReadOnlySpan<GoalOption> options)
    {
        int best = -1;
        for (int i = 0; i < options.Length; i++)
        {
            GoalOption o = options[i];
            bool wanted = s.AllKeys ? o.Kind == ItemKind.Exit : (o.Kind is ItemKind.KeyWhite or ItemKind.KeyBlue or ItemKind.KeyRed) && !s.Holds(o.Kind);
            if (wanted && !float.IsInfinity(o.FromPlayer) && (best < 0 || o.FromPlayer < options[best].FromPlayer))
            {
                best = i;
            }
        }
        return best;
    }
}
