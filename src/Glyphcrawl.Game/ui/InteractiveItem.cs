using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// A button pressed by looking at it: after <see cref="GazeActivationTime"/> seconds under the gaze
/// pointer it is clicked, once; it can fire again only after the gaze has left it and come back.
///
/// The gaze time is counted in real time, not game time: the pause and game-over screens stop game time,
/// and their buttons must still answer the gaze in the headset.
/// </summary>
public sealed class InteractiveItem : Behaviour
{
    public bool isEntered;
    public float timeElapsed;
    public readonly float GazeActivationTime = 1f;
    private Button? _button;

    protected override void OnLoad() => _button = GetComponent<Button>();

    protected override void OnPointerEnter() => isEntered = true;

    protected override void OnPointerExit() => isEntered = false;

    protected override void OnFrame()
    {
        if (!isEntered)
        {
            timeElapsed = 0f;
            return;
        }
        timeElapsed += Time.UnscaledDeltaTime;
        if (timeElapsed >= GazeActivationTime)
        {
            timeElapsed = 0f;
            _button?.Click();
            isEntered = false;
        }
    }
}
