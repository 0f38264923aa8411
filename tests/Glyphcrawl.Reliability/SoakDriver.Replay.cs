using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Replay;

namespace Glyphcrawl.Reliability;

/// <summary>After a win: the replay's controls (play, pause, steps, seeking, the cameras), the reward ad, a new run or the menu.</summary>
public sealed partial class SoakDriver
{
    private static bool ReplayPlaying => Game.Replay.Game.Game_Mode is not (Game_Modes.RECORD or Game_Modes.Exit);

    /// <summary>The won run's replay, worked with its keys, buttons and slider; then left.</summary>
    internal IEnumerable ReplayVisit(int actions)
    {
        Doing = "replay";
        yield return Until(() => ReplayPlaying, 30);
        if (!Ok)
        {
            Tally.Fail(Frame, "the win did not start the replay");
            yield break;
        }
        ReplayPlayer? replay = Player?.Record?.GetComponent<ReplayPlayer>();
        for (int i = 0; i < actions && ReplayPlaying && replay != null; i++)
        {
            int position = replay.Position;
            int camera = replay.camera_index;
            bool seek = false;
            // Every visit changes the camera and seeks at least once; the rest is random.
            switch (i == 0 ? 5 : i == 1 ? 11 : Rng.Next(12))
            {
                case 0:
                    yield return Tap(Rng.Next(2) == 0 ? Key.K : Key.Space);
                    break;
                case 1:
                    yield return Tap(Rng.Next(2) == 0 ? Key.J : Key.L);
                    seek = true;
                    break;
                case 2:
                    Hold(Key.LeftShift);
                    yield return Tap(Rng.Next(2) == 0 ? Key.J : Key.L);
                    Release(Key.LeftShift);
                    seek = true;
                    break;
                case 3:
                    Key scrub = Rng.Next(2) == 0 ? Key.J : Key.L;
                    Hold(scrub);
                    yield return Frames(Rng.Next(30, 90));
                    Release(scrub);
                    seek = true;
                    break;
                case 4:
                    yield return Tap(Key.Backspace);
                    break;
                case 5:
                    // The replay's bar is not a screen the keys reach: in the headset view only V changes the camera.
                    if (Rng.Next(2) == 0 || Host!.Graphics.StereoEnabled)
                    {
                        yield return Tap(Key.V);
                    }
                    else
                    {
                        yield return Press(ButtonAt("ReplayViewer/Camera"));
                    }
                    yield return Frames(1);
                    if (replay.camera_index != camera)
                    {
                        Tally.Event("replay camera");
                    }
                    else
                    {
                        Tally.Fail(Frame, "the replay's camera did not change");
                    }
                    break;
                case 6:
                    yield return Tap(Rng.Next(2) == 0 ? Key.Z : Key.X);
                    break;
                case 7:
                    Key turn = Pick(new[] { Key.Q, Key.E, Key.R, Key.T });
                    Hold(turn);
                    yield return Frames(Rng.Next(10, 40));
                    Release(turn);
                    break;
                case 8:
                    Key fly = Pick(new[] { Key.W, Key.A, Key.S, Key.D });
                    Hold(fly);
                    yield return Frames(Rng.Next(20, 60));
                    Release(fly);
                    break;
                case 9 when !Host!.Graphics.StereoEnabled:
                    yield return Press(ButtonAt(Pick(new[] { "ReplayViewer/Pause", "ReplayViewer/Play", "ReplayViewer/Restart", "ReplayViewer/Panel" })));
                    break;
                default:
                    yield return DragSlider();
                    seek = true;
                    break;
            }
            if (seek && replay.Position != position)
            {
                Tally.Event("replay seek");
            }
            yield return Frames(Rng.Next(5, 60));
        }
        if (Host!.Graphics.StereoEnabled)
        {
            // In the headset view the bar's buttons are pressed by looking at them.
            yield return GazeAt(ButtonAt("ReplayViewer/Leave"));
        }
        else
        {
            yield return Press(ButtonAt("ReplayViewer/Leave"));
        }
        yield return Until(() => !ReplayPlaying, 10);
        if (!Ok)
        {
            Tally.Fail(Frame, "the leave button did not end the replay");
        }
    }

    /// <summary>The position slider, dragged with the mouse from one place to another.</summary>
    private IEnumerable DragSlider()
    {
        if (Root("ReplayViewer")?.FindChild("Position")?.GetComponent<Slider>() is not Slider slider || !slider.IsFocusable || Host!.Graphics.StereoEnabled)
        {
            yield break;
        }
        float from = (float)Rng.NextDouble();
        float to = (float)Rng.NextDouble();
        PointTo(ToPixels(slider.Position + slider.Size * new Vector2(from, 0.5f)));
        yield return null;
        HoldPointer(0, true);
        for (int i = 1; i <= 10; i++)
        {
            float at = from + (to - from) * i / 10f;
            PointTo(ToPixels(slider.Position + slider.Size * new Vector2(at, 0.5f)));
            yield return null;
        }
        HoldPointer(0, false);
        yield return null;
    }

    /// <summary>The win panel back, if the replay's bar put it aside.</summary>
    internal IEnumerable ShowWinPanel()
    {
        if (Shown("BGWIN") && ButtonAt("BGWIN/Menu") is { IsFocusable: false })
        {
            yield return Press(ButtonAt("ReplayViewer/Panel"));
            yield return Frames(1);
        }
    }

    /// <summary>The win screen after its replay: sometimes the 150-point ad, then a new run or the menu.</summary>
    internal IEnumerable WinScreen()
    {
        Doing = "win";
        yield return Frames(Rng.Next(10, 90));
        yield return ShowWinPanel();
        if (ButtonAt("BGWIN/Reward") is Button reward && reward.IsFocusable && Rng.Next(4) > 0)
        {
            yield return Press(reward);
            yield return Frames(3);
            yield return Until(() => !AdOnScreen, 1200);
            yield return Frames(10);
        }
        if (Player is PlayerScript p && p.BGWIN is { ActiveSelf: true })
        {
            yield return Rng.Next(3) == 0 ? ToMenu() : NewRunFromHere();
        }
    }
}
