/*
 * Runs a single sequence from the start that swaps one panel for the next, so six panels of 10
 * seconds take 60 seconds of game time.
 */
using System.Collections;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>The tutorial's six instruction panels, each shown for 10 seconds of game time, with the on-screen joystick kept hidden.</summary>
public sealed class TutorialScript : Behaviour
{
    public const float PanelSeconds = 10f;

    public SceneObject? joystick;
    public SceneObject? first;
    public SceneObject? second;
    public SceneObject? third;
    public SceneObject? fourth;
    public SceneObject? five;
    public SceneObject? six;

    protected override void OnStart() => StartSequence(Panels());

    private IEnumerator Panels()
    {
        joystick?.SetActive(false);
        first?.SetActive(true);
        yield return Wait.Seconds(PanelSeconds);
        SceneObject? previous = first;
        // A missing panel still takes its 10 seconds, as only the SetActive calls are skipped.
        foreach (SceneObject? panel in new[] { second, third, fourth, five, six })
        {
            previous?.SetActive(false);
            panel?.SetActive(true);
            joystick?.SetActive(false);
            yield return Wait.Seconds(PanelSeconds);
            previous = panel;
        }
        // The loop hides a panel only when the next one comes, so the last is hidden here.
        six?.SetActive(false);
    }
}
