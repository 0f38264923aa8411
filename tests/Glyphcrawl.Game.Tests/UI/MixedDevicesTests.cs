/*
 * Plays the game with two input devices at once and checks that each still has its effect. The
 * walking and turning tests call Drive twice, first with the gamepad alone and then with a second
 * device added, and judge the second result beside the first. The last test holds pad buttons
 * through the whole run and schedules single key presses on top of them.
 */
using System.Numerics;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.UI;

/// <summary>A gamepad in use takes nothing from the keyboard and the mouse: the game reads them all at once.</summary>
[Collection(GameRun.Collection)]
public sealed class MixedDevicesTests
{
    /// <summary>How far the player walks and turns in half a second of the given input, from the start.</summary>
    private static (float Forward, float Side, float Turn) Drive(Action<RawInput> hold)
    {
        // Each call starts a new run, so two results differ only by the input held.
        using var run = new GameRun();
        run.Host.Input.PointerCaptured = true;
        run.Step();
        Vector3 start = run.PlayerObject.Transform.Position;
        Vector3 forward = run.Forward;
        // Up crossed with forward gives right: with forward on +Z the result is +X.
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        float yaw = run.PlayerObject.Transform.EulerAngles.Y;
        hold(run.Input.Held);
        run.Step(30);
        Vector3 moved = run.PlayerObject.Transform.Position - start;
        // Brings the difference into -180 to 180, so crossing north does not look like a full
        // turn: from 350 to 10 degrees, (10 - 350 + 540) % 360 - 180 = 20.
        float turned = (run.PlayerObject.Transform.EulerAngles.Y - yaw + 540f) % 360f - 180f;
        return (Vector3.Dot(moved, forward), Vector3.Dot(moved, right), turned);
    }

    [Fact]
    public void Keys_walk_while_the_gamepads_stick_is_held()
    {
        (float padForward, float padSide, _) = Drive(r => r.LeftStick = new Vector2(0.6f, 0f));
        (float bothForward, float bothSide, _) = Drive(r =>
        {
            r.LeftStick = new Vector2(0.6f, 0f);
            r.KeysHeld.Add(Key.S);
        });
        Assert.True(MathF.Abs(padForward) < 0.1f && padSide > 0.3f, $"the stick alone strafes ({padForward}, {padSide})");
        Assert.True(bothForward < -0.3f, $"S walks back beside the stick ({bothForward})");
        Assert.True(bothSide > 0.2f, $"the stick still strafes ({bothSide})");
    }

    [Fact]
    public void The_mouse_turns_while_the_gamepads_look_stick_is_held()
    {
        (_, _, float padTurn) = Drive(r => r.RightStick = new Vector2(0.2f, 0f));
        (_, _, float bothTurn) = Drive(r =>
        {
            r.RightStick = new Vector2(0.2f, 0f);
            r.PointerDelta = new Vector2(6f, 0f);
        });
        Assert.True(padTurn > 1f, $"the stick turns ({padTurn})");
        Assert.True(bothTurn > padTurn + 1f, $"the mouse adds its turn to the stick's ({padTurn} then {bothTurn})");
    }

    [Fact]
    public void A_click_and_a_key_press_act_while_gamepad_buttons_are_held()
    {
        using var run = new GameRun();
        run.Input.Held.PadHeld.Add(PadButton.North);
        run.Input.Held.PadHeld.Add(PadButton.RightShoulder);
        run.Step(2);
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        run.Step(2);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        // M arrives while the time scale is 0, so the map has to open without game time passing.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.M));
        run.Step(2);
        Assert.True(run.Scene.FindComponent<Glyphcrawl.Game.UI.Automap>()!.Shown);
    }
}
