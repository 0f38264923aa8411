using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// Notes the frame in which the run ended, by game over or by the win, for the run summary; a continue
/// after game over makes the run go on again and clears it. The end of a run is also what lets the
/// menu's play button show an interstitial (<see cref="Ads.AdPacing"/>).
/// </summary>
public sealed class RunWatch : Behaviour
{
    public PlayerScript? Player;

    /// <summary>The number of frames run when the run ended (the frame's place counted from 1); null while it goes on.</summary>
    public long? EndFrame { get; private set; }

    protected override void OnAfterFrame()
    {
        if (Player == null)
        {
            return;
        }
        bool over = GameScene.RunState(Host!, Player) is "won" or "gameover";
        if (!over)
        {
            EndFrame = null;
        }
        else if (EndFrame == null)
        {
            EndFrame = Time.FrameCount + 1;
            Ads.AdPacing.For(Host!).RunEnded(Host!.Ads.Shown.Count);
        }
    }
}
