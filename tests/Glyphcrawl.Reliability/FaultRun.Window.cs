using System.Diagnostics;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Reliability;

/// <summary>The window closed by the player at a bad moment: while the game scene loads behind the menu, and while a full-screen ad is up.</summary>
public sealed partial class FaultRun
{
    // Two or three frames after the press: the background load takes several (at least four).
    private FaultResult WindowClosedDuringLoad(string dir) => CloseWindow(dir, afterPlay: TimeSpan.FromMilliseconds(40), "--no-ads");

    private FaultResult WindowClosedDuringAd(string dir) => CloseWindow(dir, afterPlay: TimeSpan.FromSeconds(1.5));

    /// <summary>
    /// Starts the game in a window, presses Enter on the menu's play button as a player does (the game
    /// loads behind the loading screen, or behind the interstitial ad that the play button shows), and
    /// closes the window <paramref name="afterPlay"/> later. The game must end at once, cleanly, with its
    /// settings whole and nothing but the usual lines said.
    /// </summary>
    private FaultResult CloseWindow(string dir, TimeSpan afterPlay, params string[] extra)
    {
        bool duringLoad = afterPlay < TimeSpan.FromSeconds(1);
        if (!HasDisplay)
        {
            return Skip("needs a display (run under xvfb-run)");
        }
        using XWindows? x = XWindows.Open();
        if (x == null)
        {
            return Skip("the X libraries or the display cannot be reached");
        }
        File.WriteAllText(Settings(dir), GoodSettings);
        string log = Path.Combine(dir, "glyphcrawl.log");
        // The recording of the input shows that the game took the Enter press before the window closed.
        string recording = Path.Combine(dir, "input.txt");
        ProcessStartInfo psi = ChildProcess.Game(new[] { "--settings", Settings(dir), "--record-input", recording }.Concat(extra).ToArray());
        using Process game = Process.Start(psi)!;
        Task<string> stdout = game.StandardOutput.ReadToEndAsync();
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        try
        {
            if (!WaitFor(() => LogHas(log, "Scene 0 \"menu\" loaded"), TimeSpan.FromSeconds(60)))
            {
                return Fail("the menu did not come up");
            }
            ulong window = 0;
            WaitFor(() => (window = x.Find("Glyphcrawl")) != 0, TimeSpan.FromSeconds(10));
            if (window == 0)
            {
                return Fail("the game's window was not found on the display");
            }
            // The play button appears 1.7 s into the menu and takes the keyboard focus.
            Thread.Sleep(3000);
            x.PointAt(640, 360);
            x.Tap(XWindows.Return);
            Thread.Sleep(afterPlay);
            x.Close(window);
            if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                game.Kill();
                return Fail("the game did not end within 30 s of its window closing");
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
        game.WaitForExit();
        bool loaded = LogHas(log, "Scene 1 \"game\" loaded");
        bool pressed = File.Exists(recording) && File.ReadAllLines(recording).Any(l => l.Contains("key down Enter", StringComparison.OrdinalIgnoreCase) || l.Contains("key press Enter", StringComparison.OrdinalIgnoreCase));
        if (!pressed)
        {
            return Fail("the window closed before the game took the play button's Enter");
        }
        if (duringLoad && loaded)
        {
            return Fail("the close came after the game scene had loaded, not during its load");
        }
        if (!duringLoad && !loaded)
        {
            return Fail("the game scene did not load behind the ad before the close");
        }
        return Expect((game.ExitCode, stdout.Result, stderr.Result), 0, Array.Empty<string>(), window: true, more: Kept(Settings(dir), 500)) is { Failed: false } ok
            ? ok with { Detail = $"exit 0, the settings whole; closed {(duringLoad ? "before the game scene had loaded" : "with the ad up and the game loaded behind it")}" }
            : Expect((game.ExitCode, stdout.Result, stderr.Result), 0, Array.Empty<string>(), window: true, more: Kept(Settings(dir), 500));
    }

    private static bool LogHas(string log, string text)
    {
        try
        {
            return File.Exists(log) && System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(log, 1 << 22)).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (done())
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return done();
    }
}
