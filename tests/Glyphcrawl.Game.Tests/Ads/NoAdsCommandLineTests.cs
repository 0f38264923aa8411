/*
 * Runs the built game as a separate process for 90 headless frames with --no-ads, then checks its
 * exit code, standard error, JSON summary and log file. The settings file and the log live in a
 * temporary folder that Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Ads;

/// <summary>--no-ads, as a script would use it.</summary>
public sealed class NoAdsCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-noads").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task No_ads_runs_the_game_with_ads_off_and_says_so()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll"), "--headless", "--frames", "90", "--scene", "game", "--no-ads", "--settings", Path.Combine(_dir, "s.json") })
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        // Both streams are read from the start, before waiting for the exit, because a child that
        // fills a pipe nobody reads would block and never end.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        // After 120 s the token cancels the wait and the test fails with an exception instead of
        // hanging.
        await p.WaitForExitAsync(timeout.Token);
        string err = await stderr;

        Assert.True(p.ExitCode == 0, err);
        Assert.Contains("Ads are off for this run (--no-ads)", err, StringComparison.Ordinal);
        using JsonDocument doc = JsonDocument.Parse((await stdout).Trim());
        Assert.Equal(0, doc.RootElement.GetProperty("adsShown").GetInt32());
        Assert.Contains("Ads are off for this run", File.ReadAllText(Path.Combine(_dir, "glyphcrawl.log")), StringComparison.Ordinal);
    }
}
