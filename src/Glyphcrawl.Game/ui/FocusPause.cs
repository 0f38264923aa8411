using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Pauses the run when the window loses the focus (another window comes to the front), through the
/// pause panel's own pause, so the player comes back to the pause panel and resumes as after Escape.
/// A run that stands still already (paused or ended) is left as it is.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public ScreenControls? Screen;

    protected override void OnFrame()
    {
        if (!Host!.FocusLost || Screen == null || Screen.Paused || Time.TimeScale <= 0f)
        {
            return;
        }
        if (Screen.Player is { } p && (p.BGWIN is { ActiveSelf: true } || p.BGGAMEOVER is { ActiveSelf: true }))
        {
            return;
        }
        Log.Info("The window lost the focus: the game is paused");
        Screen.Pause();
    }
}
