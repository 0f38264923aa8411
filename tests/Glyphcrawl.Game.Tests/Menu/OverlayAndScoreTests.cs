/*
 * Checks two frame-driven pieces: the overlays that write an image's colour on each step, and the
 * Score counter that adds a run's points to the stored total. The overlay tests build a bare
 * TestHost scene with one image and its driver, so the step count alone decides the colour. The
 * counter tests use a full GameRun and end the run by setting the player's Lives directly.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.Menu;

/// <summary>The fading overlays, counted in frames, and the counter display that saves its total once.</summary>
[Collection(GameRun.Collection)]
public sealed class OverlayAndScoreTests
{
    [Fact]
    public void A_fade_from_black_becomes_fully_transparent_on_its_two_hundred_and_first_frame_and_stays_so()
    {
        using var t = new TestHost(frameTime: 1f / 30f);
        ImageWidget? image = null;
        t.Load(s =>
        {
            SceneObject o = s.Create("Fade");
            image = o.AddComponent(new ImageWidget { Color = Color.Black });
            // Here alpha runs opposite to the drawn opacity: starting at 0, the image is at 0.995
            // after one frame.
            o.AddComponent(new StartGame { whiteImage = image, alpha = 0f });
        });
        t.Step();
        Assert.Equal(new Color(0f, 0f, 0f, 0.995f), image!.Color);
        // The fade loses 0.005 a frame, so 200 frames should sum to 1, but float rounding leaves a
        // trace of opacity. The next frame ends at exactly 0, and the 50 after it must not push it
        // below.
        t.Step(199);
        Assert.True(image.Color.A > 0f, $"opacity {image.Color.A} after 200 frames");
        t.Step();
        Assert.Equal(0f, image.Color.A);
        t.Step(50);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), image.Color);
    }

    [Fact]
    public void A_fade_left_at_its_default_is_transparent_from_the_first_frame()
    {
        using var t = new TestHost();
        ImageWidget? image = null;
        t.Load(s =>
        {
            SceneObject o = s.Create("Fade");
            image = o.AddComponent(new ImageWidget());
            // With alpha left unset there is no fade to watch: one frame is enough for full
            // transparency.
            o.AddComponent(new StartGame { whiteImage = image });
        });
        t.Step();
        Assert.Equal(0f, image!.Color.A);
    }

    [Fact]
    public void The_reverse_overlay_is_opaque_black_on_every_frame()
    {
        using var t = new TestHost();
        ImageWidget? image = null;
        t.Load(s =>
        {
            SceneObject o = s.Create("Black");
            // The image starts white, so the black seen after each step must have been written by
            // the component.
            image = o.AddComponent(new ImageWidget { Color = Color.White });
            o.AddComponent(new StartGameRev { whiteImage = image, alpha = 0f });
        });
        for (int f = 0; f < 300; f++)
        {
            t.Step();
            Assert.Equal(Color.Black, image!.Color);
        }
    }

    [Fact]
    public void The_counter_adds_to_the_stored_total_once_on_the_first_frame_without_lives()
    {
        using var run = new GameRun(s => s.SetInt("FullScore", 10));
        Score score = run.PlayerObject.GetComponent<Score>()!;
        Assert.Same(run.PlayerObject.GetComponent<TextLabel>(), score.GameScore);
        Assert.Equal("0", score.GameScore!.Text);
        Assert.Equal(10, score.FullScore);

        // scoreStart is static and not tied to one run, so it is set only once the run has been
        // built. While lives remain, the label follows it but the stored total stays at 10.
        Score.scoreStart = 5;
        run.Step();
        Assert.Equal("5", score.GameScore.Text);
        Assert.Equal(10, run.Host.Settings.GetInt("FullScore"));

        run.Player.Lives = 0;
        // The first frame without lives saves 10 + 5 = 15. Raising the counter to 7 and dropping
        // Lives to -2 must not save again, which would change the 15.
        run.Step();
        Assert.Equal(15, run.Host.Settings.GetInt("FullScore"));
        Score.scoreStart = 7;
        run.Player.Lives = -2;
        run.Step(5);
        Assert.Equal(15, run.Host.Settings.GetInt("FullScore"));
        Assert.True(score.Saved);
    }

    [Fact]
    public void A_first_counter_starts_the_total_from_nothing()
    {
        using var run = new GameRun();
        Score.scoreStart = 3;
        run.Player.Lives = 0;
        run.Step();
        // The fallback of -1 makes a key that was never written fail visibly instead of passing
        // for a low total.
        Assert.Equal(3, run.Host.Settings.GetInt("FullScore", -1));
    }
}
