/*
 * Checks when the on-screen controls are drawn, as distinct from being active. A scheme's object
 * stays active under CONTROL throughout, while its widgets become visible only when the free
 * pointer works them. One test plays with keyboard and mouse under each scheme and expects nothing
 * drawn; the other presses the joystick pad, drags it, lets go, and follows both the widgets and
 * the player's walk.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>The on-screen controls on the desktop: kept active, drawn only while the pointer works them.</summary>
[Collection(GameRun.Collection)]
public sealed class OnScreenControlsTests
{
    /// <summary>
    /// Inactive objects are included, so widgets of the schemes not chosen are checked too.
    /// </summary>
    private static List<Widget> ControlWidgets(GameRun run) => run.Player.CONTROL!.GetComponentsInChildren<Widget>(includeInactive: true);

    private static bool AnyDrawn(GameRun run) => ControlWidgets(run).Any(w => w.Visible);

    /// <summary>
    /// Each name serves both as a settings key and as the name of a child of CONTROL.
    /// </summary>
    public static TheoryData<string> Schemes => new() { "Joystick", "Touch", "Mixed" };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Keyboard_and_mouse_play_draws_none_of_them_while_the_chosen_scheme_stays_active(string scheme)
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("Joystick", scheme == "Joystick" ? 1 : 0);
            s.SetInt("Touch", scheme == "Touch" ? 1 : 0);
            s.SetInt("Mixed", scheme == "Mixed" ? 1 : 0);
        });
        run.Step(2);
        Assert.True(run.Player.CONTROL!.FindChild(scheme)!.ActiveSelf);
        Assert.False(AnyDrawn(run));

        run.Input.Held.KeysHeld.Add(Key.W);
        run.Step(10);
        run.Input.Held.KeysHeld.Clear();
        long f = run.Host.Clock.FrameCount;
        run.Input.At(f, r =>
        {
            r.PointerPosition = run.Host.Input.ScreenSize / 2f;
            r.PointerHeld[0] = true;
        });
        // The mouse moves two frames after the click, so the movement comes once the click is
        // over; the four steps cover both.
        run.Input.At(f + 2, r => r.PointerDelta = new Vector2(50, 0));
        run.Step(4);
        // The keyboard-turning scheme keeps the mouse free; the other two capture it for looking.
        Assert.Equal(scheme != "Mixed", run.Host.Input.PointerCaptured);
        Assert.False(AnyDrawn(run));
        Assert.True(run.Player.CONTROL.FindChild(scheme)!.ActiveSelf);
    }

    [Fact]
    public void Holding_the_free_pointer_on_the_pad_shows_it_and_walks_until_let_go()
    {
        using var run = new GameRun();
        run.TurnAround();
        Widget pad = run.Player.Joystick!.GetComponent<Widget>()!;
        Widget knob = run.Player.Joystick.FindChild("Knob")!.GetComponent<Widget>()!;
        Vector2 screen = run.Host.Input.ScreenSize;
        // Widget positions and sizes are fractions of the screen: position 0.1 and size 0.2 on a
        // width of 1000 pixels put the centre at 200.
        Vector2 centre = (pad.Position + pad.Size / 2f) * screen;
        // Y grows downwards, so up is a subtraction; 0.45 of the height stays just inside the
        // pad's edge at 0.5.
        Vector2 up = centre - new Vector2(0, pad.Size.Y * 0.45f * screen.Y);
        Vector3 start = run.PlayerObject.Transform.Position;

        run.Input.Held.PointerPosition = centre;
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        Assert.True(pad.Visible && knob.Visible);
        Assert.False(run.Host.Input.PointerCaptured);
        run.Input.Held.PointerPosition = up;
        run.Step(60);

        Assert.True(pad.Visible);
        // A centred knob has its top half a knob above the pad's centre, so this asks for a rise
        // of more than another half knob.
        Assert.True(knob.Position.Y < pad.Position.Y + pad.Size.Y / 2f - knob.Size.Y, "the knob follows the pointer up the pad");
        Vector3 moved = run.PlayerObject.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, run.Forward) > 1.5f, $"walked {moved}");
        Assert.False(run.Host.Input.PointerCaptured);

        run.Input.Held.PointerHeld[0] = false;
        run.Step(2);
        Assert.False(AnyDrawn(run));
        Vector3 stopped = run.PlayerObject.Transform.Position;
        run.Step(30);
        // The small allowance leaves room for him to come to rest.
        Assert.True(Vector3.Distance(stopped, run.PlayerObject.Transform.Position) < 0.3f, "he stops when the pad is let go");
        Assert.True(run.Player.Joystick.ActiveSelf);
    }
}
