using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>At the trader: pressing the shop's buttons with the free pointer, as a player clicks them.</summary>
public sealed partial class Autopilot
{
    private const float ShopClickInterval = 0.3f;

    private float _shopClock;
    private int _applesBought;
    private bool _immortalBought;
    private int _clicksAtTrader;

    /// <summary>The trader's shop panel is up (every trader opens the same one).</summary>
    private bool ShopShown => Player!.TraderGO?.GetComponent<TraderScript>()?.Trader is { ActiveInHierarchy: true };

    /// <summary>Buys what helps; true while it is busy at the shop and the frame's controls are the pointer's.</summary>
    private bool Shop()
    {
        if (_shopped)
        {
            return false;
        }
        string? ware = GoalPlanner.WareToBuy(State(), _applesBought, _immortalBought);
        if (ware == null || _clicksAtTrader >= 8)
        {
            _shopped = true;
            _rethinkClock = RethinkInterval;
            Log.Info($"The autopilot leaves the trader with {Player!.ScoresWin} to spend");
            return false;
        }
        _shopClock += Time.DeltaTime;
        if (Input.PointerCaptured || _shopClock < ShopClickInterval)
        {
            // The shop frees the pointer when it opens; until then, and between clicks, stand still.
            return true;
        }
        Button? button = Scene.Find("Shop/" + ware)?.GetComponent<Button>();
        if (button == null)
        {
            _shopped = true;
            return false;
        }
        _shopClock = 0f;
        _clicksAtTrader++;
        int before = Player!.ScoresWin;
        Controls!.PointerAt = (button.Position + button.Size * 0.5f) * Input.ScreenSize;
        Controls.Fire = true;
        // The purchase shows next frame; count it by the ware asked for, as the price is taken at once.
        if (before >= PriceOf(ware))
        {
            if (ware == GoalPlanner.BuyApple)
            {
                _applesBought++;
            }
            else if (ware == GoalPlanner.BuyImmortal)
            {
                _immortalBought = true;
            }
        }
        return true;
    }

    private static int PriceOf(string ware) => ware == GoalPlanner.BuyImmortal ? PlayerScript.ImmortalPrice : PlayerScript.ApplePrice;
}
