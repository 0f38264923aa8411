namespace Glyphcrawl.Game.Player;

/// <summary>The trader's five wares, paid with the spendable score.</summary>
public sealed partial class PlayerScript
{
    public const int ApplePrice = 50;
    public const int SpeedPrice = 600;
    public const int GravityPrice = 600;
    public const int ImmortalPrice = 700;
    public const int ChestPrice = 900;

    public void buyApple() => Buy(ApplePrice, "apple", t => t.Spawn());

    public void buySpeed() => Buy(SpeedPrice, "speed", t => t.SpawnSpeed());

    public void buyGravity() => Buy(GravityPrice, "gravity", t => t.SpawnGravity());

    public void buyImmortal() => Buy(ImmortalPrice, "immortal", t => t.SpawnImmortal());

    public void buyChest() => Buy(ChestPrice, "chest", t => t.SpawnChest());

    // Too little spendable score: nothing changes and nothing is played, but the shop says why. A
    // trader that has nothing to hand over for a ware takes no money for it either.
    private void Buy(int price, string ware, Action<TraderScript> spawn)
    {
        TraderScript? trader = TraderGO?.GetComponent<TraderScript>();
        if (ScoresWin < price)
        {
            trader?.Trader?.GetComponent<UI.ShopPanel>()?.Refuse(ware, price, ScoresWin);
            return;
        }
        if (trader == null || !TraderScript.CanDeliver(trader.WaresOf(ware)))
        {
            Log.Warning($"The trader has no {ware} to sell; nothing was bought");
            return;
        }
        ScoresWin -= price;
        spawn(trader);
        DrawScores();
        Settings.SetInt(SettingsKeys.Scores, ScoresWin);
        SetText(ScoresTable, Blank(ScoresWin));
    }
}
