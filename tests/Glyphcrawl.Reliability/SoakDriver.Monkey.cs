using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Reliability;

/// <summary>
/// The monkey: seeded random keys, mouse moves and clicks, gamepad buttons and sticks, with two limits a
/// soak needs. It never presses what quits the game (the soak must go on), and it hands the controls
/// back when something comes up whose outcome the soak keeps account of (an ad, the trader's shop) or
/// that it cannot see its way out of (the headset view, where its mouse would be the gaze).
/// </summary>
public sealed partial class SoakDriver
{
    private static readonly Key[] HeldKeys = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.F, Key.LeftShift };

    private static readonly Key[] TappedKeys =
    {
        Key.Escape, Key.Enter, Key.Tab, Key.Space, Key.Backspace, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.P,
        Key.K, Key.J, Key.L, Key.V, Key.M, Key.Z, Key.X, Key.Q, Key.E, Key.R, Key.T, Key.Up, Key.Down, Key.Left, Key.Right,
    };

    private static readonly PadButton[] Pads = Enum.GetValues<PadButton>();

    private static readonly Key[] Navigation = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab };

    /// <summary>Random input for up to <paramref name="frames"/> frames.</summary>
    internal IEnumerable MonkeyTurn(int frames)
    {
        string was = Doing;
        Doing = "monkey";
        Tally.Event("monkey turn");
        LetGoOfEverything();
        for (int i = 0; i < frames; i++)
        {
            if (AdOnScreen || Shown("Shop") || Host!.Stereo.Enabled || Host.QuitRequested)
            {
                break;
            }
            MonkeyFrame();
            yield return null;
        }
        LetGoOfEverything();
        yield return UsualKeysAgain();
        Doing = was;
    }

    private void MonkeyFrame()
    {
        double roll = Rng.NextDouble();
        if (roll < 0.12)
        {
            Key k = Pick(HeldKeys);
            if (_held.KeysHeld.Contains(k))
            {
                Release(k);
            }
            else
            {
                Hold(k);
            }
        }
        else if (roll < 0.16)
        {
            Key k = Pick(TappedKeys);
            if (!Presses(k) || SafeToPress())
            {
                _tapped.Add(k);
            }
        }
        else if (roll < 0.30)
        {
            MoveMouse(new Vector2(Rng.Next(-40, 41), Rng.Next(-25, 26)));
            KeepPointerInWindow();
        }
        else if (roll < 0.32)
        {
            PointTo(new Vector2(Rng.Next(0, Host!.ScreenWidth), Rng.Next(0, Host.ScreenHeight)));
        }
        else if (roll < 0.36)
        {
            if (SafeToPress())
            {
                _pointerTapped[0] = true;
            }
        }
        else if (roll < 0.37)
        {
            _pointerTapped[1] = true;
        }
        else if (roll < 0.39)
        {
            PadButton b = Pick(Pads);
            if (b != PadButton.South || SafeToPress())
            {
                _padTapped.Add(b);
            }
        }
        else if (roll < 0.42)
        {
            Vector2 Random2() => new((float)(Rng.NextDouble() * 2 - 1), (float)(Rng.NextDouble() * 2 - 1));
            Stick(Rng.Next(3) == 0 ? Vector2.Zero : Random2(), Rng.Next(2) == 0 ? Vector2.Zero : Random2() * 0.5f);
        }
    }

    private static bool Presses(Key k) => k is Key.Enter or Key.Space;

    /// <summary>
    /// A press now could not reach a quitting button: none has the focus or lies under the pointer, and
    /// nothing this frame (held arrows, the stick) can move the focus before the press lands.
    /// </summary>
    private bool SafeToPress()
    {
        foreach (Key k in Navigation)
        {
            if (_held.KeysHeld.Contains(k) || _tapped.Contains(k))
            {
                return false;
            }
        }
        if (_held.LeftStick != Vector2.Zero || _pointerDelta != Vector2.Zero || _padTapped.Count > 0)
        {
            return false;
        }
        Vector2 size = new(Math.Max(1, Host!.ScreenWidth), Math.Max(1, Host.ScreenHeight));
        return !Quits(Host.Widgets.Focused) && !Quits(WidgetInput.TopmostAt(Scene, Pointer / size));
    }

    private void KeepPointerInWindow()
    {
        Vector2 p = Pointer;
        PointTo(new Vector2(Math.Clamp(p.X, 0, Host!.ScreenWidth - 1), Math.Clamp(p.Y, 0, Host.ScreenHeight - 1)));
    }
}
