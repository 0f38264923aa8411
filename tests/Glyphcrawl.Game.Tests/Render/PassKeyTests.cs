/*
 * Runs the whole game and presses number keys and P while different passes are enabled. Press
 * scripts the key for the current frame and steps the run; the tests then read the ASCII component
 * on the player's camera and the PassKeyHint label. The keys must change the ASCII component
 * whether or not it is enabled, but the label speaks only when it is not.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Render;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Render;

/// <summary>The pass keys act on the ASCII console pass, and say so when another pass is on the screen.</summary>
[Collection(GameRun.Collection)]
public sealed class PassKeyTests
{
    private static void Press(GameRun run, Key key)
    {
        // The frame count is read before stepping, so the key is scheduled for a frame that has
        // yet to run.
        run.Input.At(run.Host.Clock.FrameCount, r => r.KeysHeld.Add(key));
        run.Step(2);
    }

    private static SceneObject Camera(GameRun run) => run.Player.Camera!.SceneObject;

    [Fact]
    public void With_another_pass_chosen_a_pass_key_still_sets_the_ascii_pass_and_says_where_it_acts()
    {
        using var run = new GameRun();
        ASCII ascii = Camera(run).GetComponent<ASCII>()!;
        Assert.False(ascii.Enabled);
        Assert.True(Camera(run).GetComponent<ASCIIRendering>()!.Enabled);
        var hint = run.Scene.AllObjects().Single(o => o.Name == "PassKeyHint").GetComponent<Engine.UI.TextLabel>()!;
        Assert.Equal(string.Empty, hint.Text);

        Press(run, Key.Alpha2);

        Assert.Equal(ASCII.ColorMode.DECIMATED, ascii.colorMode);
        Assert.Contains("Console", hint.Text);
        Assert.True(hint.Visible);
        run.StepSeconds(PassKeyHint.ShowSeconds + 0.1f);
        Assert.Equal(string.Empty, hint.Text);
    }

    [Fact]
    public void With_the_ascii_pass_chosen_the_keys_work_and_no_note_is_shown()
    {
        using var run = new GameRun();
        run.Player.OldShaderEnable();
        run.Step();
        ASCII ascii = Camera(run).GetComponent<ASCII>()!;
        Assert.True(ascii.Enabled);
        var hint = run.Scene.AllObjects().Single(o => o.Name == "PassKeyHint").GetComponent<Engine.UI.TextLabel>()!;

        Press(run, Key.Alpha3);
        Assert.Equal(ASCII.ColorMode.ONE_BIT, ascii.colorMode);
        // P flips the flag, so it must act an odd number of times within the two frames of Press;
        // two flips would restore the old value.
        bool before = ascii.pixelate;
        Press(run, Key.P);
        Assert.NotEqual(before, ascii.pixelate);
        Assert.Equal(string.Empty, hint.Text);
    }
}
