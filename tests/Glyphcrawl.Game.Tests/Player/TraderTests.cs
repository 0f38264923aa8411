/*
 * Tests the trader's shop: prices, the stored balance, where wares land and when the panel shows.
 * A GameRun is started with a chosen "Scores" setting, a ware button is clicked in code, and the
 * result is read from the player, the settings and the scene. A bought ware appears as a new root
 * object, so a test takes a snapshot of the roots before the click and compares afterwards.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class TraderTests
{
    private static TraderScript Trader(GameRun run) => run.Player.TraderGO!.GetComponent<TraderScript>()!;

    /// <summary>
    /// The click goes straight to the Button component, so a purchase works here while the shop
    /// panel is still hidden.
    /// </summary>
    private static void Press(GameRun run, string button) =>
        Trader(run).Trader!.FindChild(button)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// The snapshot must be taken before the press; roots added since then are returned, whoever
    /// added them.
    /// </summary>
    private static List<SceneObject> NewRoots(GameRun run, HashSet<SceneObject> before) =>
        run.Scene.Roots.Where(r => !before.Contains(r)).ToList();

    public static TheoryData<string, int> Wares => new()
    {
        { "BuyApple", 50 },
        { "BuySpeed", 600 },
        { "BuyGravity", 600 },
        { "BuyImmortal", 700 },
        { "BuyChest", 900 },
    };

    [Theory]
    [MemberData(nameof(Wares))]
    public void Each_ware_sells_at_exactly_its_price_and_not_for_one_less(string button, int price)
    {
        using (var run = new GameRun(s => s.SetInt("Scores", price)))
        {
            var before = run.Scene.Roots.ToHashSet();
            Press(run, button);
            Assert.Equal(0, run.Player.ScoresWin);
            // The default of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, run.Host.Settings.GetInt("Scores", -1));
            Assert.Equal(" 0", run.Player.ScoresTable!.Text);
            Assert.Single(NewRoots(run, before));

            // Nothing left for a second one.
            Press(run, button);
            // The snapshot is still the one from before the first press, so a single new root
            // means the second press added none.
            Assert.Single(NewRoots(run, before));
            Assert.Equal(0, run.Player.ScoresWin);
        }
        // One short of the price, the press must leave the balance, the stored value, the label,
        // the scene and the sounds as they were.
        using (var run = new GameRun(s => s.SetInt("Scores", price - 1)))
        {
            var before = run.Scene.Roots.ToHashSet();
            string table = run.Player.ScoresTable!.Text;
            int sounds = run.Played.Count;
            Press(run, button);
            Assert.Equal(price - 1, run.Player.ScoresWin);
            Assert.Equal(price - 1, run.Host.Settings.GetInt("Scores"));
            Assert.Equal(table, run.Player.ScoresTable.Text);
            Assert.Empty(NewRoots(run, before));
            Assert.Empty(run.PlayedSince(sounds));
        }
    }

    [Fact]
    public void With_599_only_the_apple_can_be_bought()
    {
        // 599 is one below the cheapest of the four wares in the loop, yet covers the apple: 599 -
        // 50 = 549.
        using var run = new GameRun(s => s.SetInt("Scores", 599));
        foreach (string button in new[] { "BuySpeed", "BuyGravity", "BuyImmortal", "BuyChest" })
        {
            Press(run, button);
            Assert.Equal(599, run.Player.ScoresWin);
        }
        Press(run, "BuyApple");
        Assert.Equal(549, run.Player.ScoresWin);
        Assert.Equal(549, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(" 549", run.Player.ScoresTable!.Text);
        // The trader's own label keeps the balance it read when it first ran.
        Assert.Equal("599", Trader(run).ScoresText!.Text);
    }

    [Theory]
    [InlineData("BuyApple", -1f, "Live")]
    [InlineData("BuySpeed", -1f, "PotionBlue")]
    [InlineData("BuyGravity", -1f, "Untagged")]
    [InlineData("BuyImmortal", -1f, "PotionGreen")]
    [InlineData("BuyChest", 1f, "Untagged")]
    public void Wares_drop_beside_the_player(string button, float dz, string tag)
    {
        // Enough for twelve of the dearest ware: 12 × 900 = 10800.
        using var run = new GameRun(s => s.SetInt("Scores", 100000));
        var offsets = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            var before = run.Scene.Roots.ToHashSet();
            // Read again in each round, because the step at the end of the last one may have moved
            // the player.
            Vector3 player = run.PlayerObject.Transform.Position;
            Press(run, button);
            SceneObject ware = Assert.Single(NewRoots(run, before));
            Assert.Equal(tag, ware.Tag);
            Vector3 at = ware.Transform.Position;
            Assert.Equal(player.Y, at.Y, 3);
            Assert.Equal(player.Z + dz, at.Z, 3);
            offsets.Add(at.X - player.X);
            // Removed before the step, so the ware can't be picked up or get in the way of the
            // next round.
            ware.Destroy();
            run.Step();
        }
        Assert.All(offsets, dx => Assert.InRange(dx, -0.3f, 0.7f));
        // A fixed offset would give a spread of 0; twelve draws from a range 1 wide should differ
        // by well over 0.1.
        Assert.True(offsets.Max() - offsets.Min() > 0.1f, "the sideways offset is drawn anew for each ware");
    }

    [Fact]
    public void The_shop_panel_shows_while_the_player_touches_the_trader()
    {
        using var run = new GameRun();
        SceneObject trader = run.Player.TraderGO!;
        SceneObject shop = Trader(run).Trader!;
        Assert.False(shop.ActiveSelf);
        Vector3 p = run.PlayerObject.Transform.Position;
        // The trader is brought to the player instead of the player walking there; the steps after
        // it let the contact be noticed.
        trader.Transform.Position = new Vector3(p.X, p.Y - 1f, p.Z + 0.5f);
        run.Step(3);
        Assert.True(shop.ActiveSelf);
        trader.Transform.Position = new Vector3(p.X + 30f, p.Y - 1f, p.Z);
        run.Step(3);
        Assert.False(shop.ActiveSelf);
    }

    [Fact]
    public void A_purchase_is_stored_at_once_even_if_the_run_then_ends_in_death()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        Press(run, "BuyImmortal");
        run.Player.Lives = 1;
        run.TouchBox("Grunt", "Enemy");
        Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
        // 1000 - 700 = 300: the game over neither refunds the purchase nor writes an older balance
        // back.
        Assert.Equal(300, run.Host.Settings.GetInt("Scores"));
    }
}
