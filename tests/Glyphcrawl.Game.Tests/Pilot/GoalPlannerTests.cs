/*
 * Pins down how GoalPlanner picks the autopilot's next goal and what it buys at the shop. Each
 * goal test builds a PilotState and a list of GoalOption values by hand, passes them to
 * GoalPlanner.Choose through Chosen, and compares the kind that comes back, so no scene, level or
 * path finding is involved. Distances are plain numbers in metres, and infinity marks something
 * that cannot be reached. The shop test calls GoalPlanner.WareToBuy directly with a state and the
 * purchases made so far.
 */
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Pilot;

/// <summary>The order of a run: keys nearest first, the exit last, short detours for what helps, never poison.</summary>
public sealed class GoalPlannerTests
{
    /// <summary>
    /// Distance of an option that no walk leads to.
    /// </summary>
    private const float Far = float.PositiveInfinity;

    /// <summary>
    /// Keys are given as letters in any order: "BR" holds blue and red but not white. The eighth
    /// value is fixed at false, so no test here varies it.
    /// </summary>
    private static PilotState Player(string keys = "", bool armed = false, int attack = 0, int lives = 4, int spendable = 0, bool shopped = false, bool immortal = false) =>
        new(keys.Contains('W'), keys.Contains('B'), keys.Contains('R'), armed, attack, lives, immortal, false, spendable, shopped);

    private static GoalOption At(ItemKind kind, float fromPlayer, float toMain = 0f) => new(kind, fromPlayer, toMain);

    /// <summary>A player from words: "keys=WB armed attack=6 lives=1 spendable=800 shopped immortal".</summary>
    private static PilotState Parse(string words)
    {
        // "armed attack=6" becomes armed with an empty value and attack with "6". A word given
        // twice throws in ToDictionary.
        var w = words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => t.Split('=')).ToDictionary(t => t[0], t => t.Length > 1 ? t[1] : "");
        // The fallback serves only a word that is absent; "lives" without a number would throw in
        // int.Parse.
        int Number(string key, int fallback) => w.TryGetValue(key, out string? v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;
        // Words not looked up here are ignored, so a misspelt one silently leaves its default. The
        // fallbacks repeat the defaults of Player and must change along with them.
        return Player(w.GetValueOrDefault("keys", ""), w.ContainsKey("armed"), Number("attack", 0), Number("lives", 4), Number("spendable", 0), w.ContainsKey("shopped"), w.ContainsKey("immortal"));
    }

    private static ItemKind Chosen(PilotState s, params GoalOption[] options)
    {
        // Choose answers with an index into the options, negative when nothing is worth walking
        // to, which becomes None here.
        int i = GoalPlanner.Choose(s, options);
        return i < 0 ? ItemKind.None : options[i].Kind;
    }

    [Theory]
    // Keys held, and what is walked to with the three keys (white 30 m, blue 10 m, red 20 m) and the exit (5 m) about.
    [InlineData("no key yet: the nearest key", "", "KeyBlue")]
    [InlineData("blue held: the nearest missing key", "B", "KeyRed")]
    [InlineData("blue and red held: the last key, though the exit is nearer", "BR", "KeyWhite")]
    [InlineData("all three held: the exit", "WBR", "Exit")]
    public void Keys_come_first_nearest_first_and_the_exit_once_all_three_are_held(string why, string keys, string expected)
    {
        // The exit is both first in the list and nearest, so neither list order nor distance alone
        // would give the expected keys.
        ItemKind chosen = Chosen(Player(keys),
            At(ItemKind.Exit, 5f), At(ItemKind.KeyWhite, 30f), At(ItemKind.KeyBlue, 10f), At(ItemKind.KeyRed, 20f));
        Assert.True(Enum.Parse<ItemKind>(expected) == chosen, $"{why}: {chosen}");
    }

    [Fact]
    public void A_key_that_cannot_be_walked_to_is_passed_over_for_one_that_can()
    {
        // The second case leaves poison as the only reachable option, and the planner must choose
        // nothing rather than take it.
        Assert.Equal(ItemKind.KeyRed, Chosen(Player(), At(ItemKind.KeyBlue, Far), At(ItemKind.KeyRed, 40f)));
        Assert.Equal(ItemKind.None, Chosen(Player(), At(ItemKind.KeyBlue, Far), At(ItemKind.PotionRed, 2f)));
    }

    /// <summary>
    /// Several rows differ in one respect to show what tips the choice: a life at 15 + 30 − 20 = 25
    /// m off the way is taken with one life left but not with three.
    /// </summary>
    [Theory]
    // The key is 20 m away; each option is a detour of (from the player + on to the key − 20) metres.
    [InlineData("unarmed: a weapon 8 m off the way", "", "Weapon", 10f, 18f, true)]
    [InlineData("unarmed: a weapon 45 m off the way", "", "Weapon", 30f, 35f, false)]
    [InlineData("well armed: no weapon, however near", "armed attack=50", "Weapon", 3f, 18f, false)]
    [InlineData("nearly broken: a weapon close by", "armed attack=6", "Weapon", 5f, 20f, true)]
    [InlineData("a life 6 m off the way", "", "Live", 8f, 18f, true)]
    [InlineData("a life 40 m off the way", "", "Live", 30f, 30f, false)]
    [InlineData("the last life: a life 25 m off the way", "lives=1", "Live", 15f, 30f, true)]
    [InlineData("not the last life: a life 25 m off the way", "lives=3", "Live", 15f, 30f, false)]
    [InlineData("immortality on the way", "", "PotionGreen", 10f, 12f, true)]
    [InlineData("immortality while immortal", "immortal", "PotionGreen", 10f, 12f, false)]
    [InlineData("poison right on the way", "", "PotionRed", 2f, 18f, false)]
    [InlineData("a coin right on the way", "", "Coin", 5f, 15f, true)]
    [InlineData("a coin 3 m off the way", "", "Coin", 5f, 18f, false)]
    [InlineData("the trader, with nothing to spend", "lives=1", "Trader", 5f, 15f, false)]
    [InlineData("the trader, with immortality paid for", "spendable=800", "Trader", 12f, 15f, true)]
    [InlineData("the trader, once shopped at", "spendable=800 shopped", "Trader", 5f, 15f, false)]
    [InlineData("the exit before the keys", "", "Exit", 2f, 18f, false)]
    public void Things_that_help_are_worth_a_detour_for_what_they_bring(string why, string player, string kind, float fromPlayer, float toKey, bool taken)
    {
        GoalOption option = At(Enum.Parse<ItemKind>(kind), fromPlayer, toKey);
        // The key is on offer in every row, so a refused option has something to lose to. A row
        // with taken false checks only that the option was not chosen.
        ItemKind chosen = Chosen(Parse(player), At(ItemKind.KeyRed, 20f), option);
        Assert.True((chosen == option.Kind) == taken, $"{why}: went for {chosen}");
    }

    [Fact]
    public void Of_two_things_on_the_way_the_nearer_comes_first()
    {
        // Both detours are zero (20 + 10 − 30 and 6 + 24 − 30), which leaves the distance from the
        // player to decide: 6 m against 20 m.
        ItemKind chosen = Chosen(Player(), At(ItemKind.KeyRed, 30f), At(ItemKind.Live, 20f, 10f), At(ItemKind.Weapon, 6f, 24f));
        Assert.Equal(ItemKind.Weapon, chosen);
    }

    /// <summary>
    /// The 49 and 50 rows sit on either side of an apple's price. In the 100 row immortality is
    /// bought though the player is not yet immortal, and buying moves on to apples. Null means
    /// nothing more is bought.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool, string?> Wares => new()
    {
        // Spendable score, lives, immortal, apples bought, immortality bought: the next button.
        { 0, 1, false, 0, false, null },
        { 49, 1, false, 0, false, null },
        { 50, 1, false, 0, false, GoalPlanner.BuyApple },
        { 800, 4, false, 0, false, GoalPlanner.BuyImmortal },
        { 800, 4, true, 0, false, GoalPlanner.BuyApple },
        { 100, 4, false, 0, true, GoalPlanner.BuyApple },
        { 500, 2, false, GoalPlanner.MaxApples, false, null },
        { 500, GoalPlanner.EnoughLives, false, 0, false, null },
        { 500, 5, false, 1, false, null },
    };

    [Theory]
    [MemberData(nameof(Wares))]
    public void At_the_shop_immortality_comes_first_then_apples_while_lives_are_short(int spendable, int lives, bool immortal, int apples, bool immortalBought, string? expected)
    {
        Assert.Equal(expected, GoalPlanner.WareToBuy(Player(lives: lives, spendable: spendable, immortal: immortal), apples, immortalBought));
    }
}
