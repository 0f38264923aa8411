/*
 * Checks the JSON summary of a run, in two ways. The headless tests call Program.Main inside the
 * test process, catch what it prints by swapping Console.Out, and parse the last printed line. The
 * other tests step a GameRun and read single summary fields through LifeLostTests.SummaryField, so
 * they can compare a field with the clock before and after an event. Console.Out belongs to the
 * whole process, so a headless test must put the old writer back before it ends.
 */
using System.Text.Json;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class SummaryTests
{
    [Fact]
    public void The_headless_run_reports_the_run()
    {
        // The Guid gives this run a folder of its own, so settings left by another run can't be
        // read here.
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-summary-" + Guid.NewGuid().ToString("N"));
        // A settings file named on the command line must be in a folder that exists.
        Directory.CreateDirectory(dir);
        // Kept so that the finally block can restore it even when Main throws; otherwise later
        // tests would print into this StringWriter.
        TextWriter original = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            code = Glyphcrawl.Program.Main(new[] { "--headless", "--scene", "game", "--frames", "3700", "--seed", "7", "--settings", Path.Combine(dir, "settings.json") });
        }
        finally
        {
            Console.SetOut(original);
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        Assert.Equal(0, code);
        // Trim comes before Split: a line feed at the end of the output would otherwise make the
        // last piece an empty string, which is not JSON.
        string line = output.ToString().Trim().Split('\n').Last();
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement s = doc.RootElement;
        Assert.Equal("game", s.GetProperty("scene").GetString());

        // Ten enemies are due in these 61.67 s, but the player stands at the shut gate the whole run:
        // there is no open floor in his view to send them to, so the director waits.
        Assert.Equal(0, s.GetProperty("enemiesSpawned").GetInt32());
        Assert.Equal("playing", s.GetProperty("state").GetString());
        Assert.Equal(1, s.GetProperty("timeScale").GetSingle());
        Assert.True(s.GetProperty("lives").GetInt32() >= 1);
        Assert.Equal(JsonValueKind.Array, s.GetProperty("keys").ValueKind);
        Assert.Equal(3, s.GetProperty("keys").GetArrayLength());
        foreach (string key in new[] { "scores", "scoresWin", "attack" })
        {
            Assert.Equal(JsonValueKind.Number, s.GetProperty(key).ValueKind);
        }
        // Either boolean passes; what is ruled out is null, a number or text.
        Assert.True(s.GetProperty("armed").ValueKind is JsonValueKind.True or JsonValueKind.False);
    }
}

/// <summary>When the run ended, as the summary tells it.</summary>
[Collection(GameRun.Collection)]
public sealed class EndFrameTests
{
    private static JsonElement EndFrame(GameRun run) => LifeLostTests.SummaryField(run, "endFrame");

    [Fact]
    public void The_end_frame_is_null_while_the_run_goes_on_and_the_frame_of_the_game_over_after()
    {
        using var run = new GameRun();
        run.Step(30);
        Assert.Equal(JsonValueKind.Null, EndFrame(run).ValueKind);

        // With one life left, a single enemy touch ends the run.
        run.Player.Lives = 1;
        long before = run.Host.Clock.FrameCount;
        run.TouchBox("Grunt", "Enemy");
        long end = EndFrame(run).GetInt64();
        // The touch itself takes frames, so the end lies at least one after the count read before
        // it and no later than the clock now.
        Assert.InRange(end, before + 1, run.Host.Clock.FrameCount);

        // The frames go on; the end stays where it was.
        run.Step(100);
        Assert.Equal(end, EndFrame(run).GetInt64());
        // The frames field follows the clock while endFrame stands still, so the two differ by 100
        // or more here.
        Assert.Equal(run.Host.Clock.FrameCount, LifeLostTests.SummaryField(run, "frames").GetInt64());

        // A continue after the advertisement: the run goes on, and has no end yet.
        run.Player.Continue();
        run.Player.ResumeGame();
        run.Step();
        Assert.Equal(JsonValueKind.Null, EndFrame(run).ValueKind);
    }

    [Fact]
    public void A_won_run_ends_in_the_frame_the_exit_is_reached()
    {
        using var run = new GameRun();
        // The keys are set straight on the player, which spares the test the three pickups before
        // the exit counts as a win.
        run.Player.WhiteKeyGet = run.Player.BlueKeyGet = run.Player.RedKeyGet = true;
        run.TurnAround();
        long before = run.Host.Clock.FrameCount;
        run.Touch("Exit");
        Assert.Equal("won", GameScene.RunState(run.Host, run.Player));
        long end = EndFrame(run).GetInt64();
        Assert.InRange(end, before + 1, run.Host.Clock.FrameCount);
        run.Step(50);
        Assert.Equal(end, EndFrame(run).GetInt64());
    }

    [Fact]
    public void A_headless_run_that_ends_early_reports_its_end_frame_beside_the_frames_asked_for()
    {
        string dir = Path.Combine(Path.GetTempPath(), "glyphcrawl-endframe-" + Guid.NewGuid().ToString("N"));
        string settings = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(dir);
        TextWriter original = Console.Out;
        var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            // The autopilot plays this level to its end (won or lost) within the minute.
            Assert.Equal(0, Glyphcrawl.Program.Main(new[] { "--headless", "--scene", "game", "--frames", "4000", "--seed", "5", "--rng-seed", "5", "--autopilot", "--settings", settings }));
        }
        finally
        {
            Console.SetOut(original);
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        using JsonDocument doc = JsonDocument.Parse(output.ToString().Trim().Split('\n').Last());
        JsonElement s = doc.RootElement;
        // The run is stepped for all the frames asked for, although the game was over sooner.
        Assert.Equal(4000, s.GetProperty("frames").GetInt64());
        string? state = s.GetProperty("state").GetString();
        // The state is passed as the message, so a failure shows which state came instead.
        Assert.True(state is "won" or "gameover", state);
        long end = s.GetProperty("endFrame").GetInt64();
        // The upper bound is one less than the 4000 frames asked for: the end must come before the
        // last frame.
        Assert.InRange(end, 361, 3999);
        // A won run may have no last hit, so the field is required after a game over alone.
        if (state == "gameover")
        {
            Assert.NotEqual(JsonValueKind.Null, s.GetProperty("lastHit").ValueKind);
        }
    }
}
