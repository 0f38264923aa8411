using System.Numerics;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Ads;

/// <summary>What a player does with the ads of a game run: waits for them to load, watches, closes.</summary>
internal static class AdPlay
{
    /// <summary>The shipped settings' load delay, with a little to spare.</summary>
    public const float LoadTime = 1.1f;

    public static AdsScript Ads(this GameRun run) => run.Player.ADS!.GetComponent<AdsScript>()!;

    public static AdNetwork Network(this GameRun run) => run.Host.Ads;

    /// <summary>Where the ad's close (or skip) control is drawn, if it is.</summary>
    public static Vector2? CloseControl(this GameRun run)
    {
        foreach (OverlayLayer layer in run.Host.Overlay.Layers)
        {
            foreach (OverlayItem item in layer.Items)
            {
                if (item.Shape == OverlayShape.Text && item.Text.EndsWith('×'))
                {
                    return item.Position + item.Size / 2;
                }
            }
        }
        return null;
    }

    public static void ClickAt(this GameRun run, Vector2 fraction)
    {
        run.Input.Held.PointerPosition = fraction * new Vector2(run.Host.ScreenWidth, run.Host.ScreenHeight);
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        run.Input.Held.PointerHeld[0] = false;
        run.Step();
    }

    /// <summary>Clicks the ad's close control as soon as it appears (within <paramref name="seconds"/>).</summary>
    public static void CloseAdWhenAllowed(this GameRun run, float seconds = 15f)
    {
        for (int i = 0; i < seconds * 60 && run.CloseControl() == null; i++)
        {
            run.Step();
        }
        run.ClickAt(run.CloseControl() ?? throw new Xunit.Sdk.XunitException("the ad offers no close control"));
        Assert.False(run.Network().IsShowingFullScreenAd);
    }

    /// <summary>Watches the ad on screen for <paramref name="seconds"/>, then closes (or skips) it.</summary>
    public static void WatchAndClose(this GameRun run, float seconds)
    {
        run.StepSeconds(seconds);
        run.CloseAdWhenAllowed();
    }

    public static void Press(this GameRun run, Glyphcrawl.Engine.Input.Key key)
    {
        run.Input.Held.KeysHeld.Add(key);
        run.Step();
        run.Input.Held.KeysHeld.Remove(key);
        run.Step();
    }

    /// <summary>Loses the last life to a grunt.</summary>
    public static void DieToAnEnemy(this GameRun run)
    {
        run.Player.Lives = 1;
        run.TouchBox("Grunt", "Enemy");
        Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
    }

    public static Button ScreenButton(this GameRun run, Glyphcrawl.Engine.Core.SceneObject? screen, string name) =>
        screen!.FindChild(name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no {name} button on {screen.Name}");
}
