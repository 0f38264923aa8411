/*
 * Drives the tutorial scene through MenuRun, which loads it, steps frames and feeds held input,
 * and reads the results from scene objects, the clock and the settings. Each test starts its own
 * run and disposes it, so no state passes between tests. A step comes after input or a click and
 * before the assertion, because the scene reacts only when a frame runs; Tap and StepSeconds need
 * no extra step here. PanelShown turns the state of the panels into one string that can be sampled
 * over time.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The tutorial: its six timed panels over a room the player walks, and its way back to the menu.</summary>
[Collection(GameRun.Collection)]
public sealed class TutorialTests
{
    /// <summary>
    /// Two active panels give a joined name such as "Panel1+Panel2", so an overlap fails the
    /// comparison and shows both culprits instead of hiding one of them.
    /// </summary>
    private static string? PanelShown(MenuRun m)
    {
        string[] shown = m.Object("TutorialUI").Children.Where(c => c.Name.StartsWith("Panel", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name).ToArray();
        return shown.Length switch
        {
            0 => null,
            1 => shown[0],
            _ => string.Join("+", shown),
        };
    }

    [Fact]
    public void Six_panels_show_in_order_ten_seconds_each_and_then_none_and_no_joystick()
    {
        using var m = new MenuRun(scene: "tutorial");
        m.Step();
        Assert.False(m.Object("TutorialUI/CONTROL/Joystick").ActiveSelf);
        var seen = new List<string?>();
        // Each sample is taken before its second is stepped, so seen[s] is the state about s
        // seconds in. Six panels of ten seconds end at 60, and the last index, 61, lies just past
        // them.
        for (int second = 0; second < 62; second++)
        {
            seen.Add(PanelShown(m));
            m.StepSeconds(1f);
        }
        for (int i = 0; i < 6; i++)
        {
            // Seconds 0 to 9 show the first panel, 10 to 19 the second, and so on; the samples near each change are left out.
            for (int s = i * 10 + 1; s < i * 10 + 9; s++)
            {
                // For i = 2 the samples 21 to 28 must all read Panel3.
                Assert.Equal($"Panel{i + 1}", seen[s]);
            }
        }
        Assert.Null(seen[61]);
        Assert.False(m.Object("TutorialUI/CONTROL/Joystick").ActiveSelf);
    }

    [Fact]
    public void The_joystick_picture_is_drawn_only_while_the_pointer_holds_its_pad()
    {
        using var m = new MenuRun(scene: "tutorial");
        SceneObject pads = m.Object("TutorialUI/CONTROL");
        // Its object made active again (as a scheme would), the pad is still not drawn for keyboard play.
        m.Step();
        SceneObject joystick = pads.FindChild("Joystick")!;
        joystick.SetActive(true);
        m.Step(2);
        var pad = joystick.GetComponent<Glyphcrawl.Engine.UI.Widget>()!;
        Assert.False(pad.Visible);
        // The centre of the pad is scaled by the screen size to get the pointer position. It is
        // set before the button so that the press begins on the pad.
        m.Input.Held.PointerPosition = (pad.Position + pad.Size / 2f) * m.Host.Input.ScreenSize;
        m.Input.Held.PointerHeld[0] = true;
        m.Step();
        Assert.True(pad.Visible);
        m.Input.Held.PointerHeld[0] = false;
        m.Step(2);
        Assert.False(pad.Visible);
    }

    [Fact]
    public void The_panels_speak_the_stored_language()
    {
        using var m = new MenuRun(s =>
        {
            s.SetInt("ENG", 0);
            s.SetInt("RUS", 1);
        }, scene: "tutorial");
        m.Step();
        Assert.False(m.Object("TutorialUI/Panel1/Text").ActiveSelf);
        Assert.True(m.Object("TutorialUI/Panel1/TextRUS").ActiveSelf);
    }

    [Fact]
    public void The_player_walks_the_room_and_escape_leads_back_to_the_menu()
    {
        using var m = new MenuRun(scene: "tutorial");
        m.Step(5);
        SceneObject player = m.Scene.Find("Player")!;
        Vector3 start = player.Transform.Position;
        m.Input.Held.KeysHeld.Add(Key.W);
        m.StepSeconds(1f);
        m.Input.Held.KeysHeld.Clear();
        // One held second must carry the player more than two units along +Z, and the height check
        // below rules out falling through the floor or climbing.
        Assert.True(player.Transform.Position.Z > start.Z + 2f, $"walked from {start} to {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, start.Y - 0.3f, start.Y + 0.3f);

        m.Tap(Key.Escape);
        Assert.True(m.Object("PausePanel").ActiveSelf);
        // Pausing stops the clock, so leaving through the menu button has to bring the time scale
        // back to 1, or the menu would start frozen.
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        m.Button("PausePanel/Menu").Click();
        m.Step();
        Assert.Equal("menu", m.Scene.Name);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_panels_quality_tries_a_level_without_storing_it()
    {
        using var m = new MenuRun(scene: "tutorial");
        m.Step();
        Options quality = m.Object("PausePanel").GetComponent<Options>()!;
        // Two different levels are tried so that neither result can be just the level the host
        // started with.
        quality.qHigh();
        Assert.Equal(4, m.Host.QualityLevel);
        quality.qLow();
        Assert.Equal(0, m.Host.QualityLevel);
        Assert.False(m.Host.Settings.HasKey("Quality"));
    }
}
