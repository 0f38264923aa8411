/*
 * Starts the game's dll with dotnet, collects both output streams and returns them with the exit
 * code, or throws if the time runs out.
 */
using System.Diagnostics;

namespace Glyphcrawl.Window.Tests;

/// <summary>Runs the built game as a child process, as a player would start it.</summary>
public static class ProcessRunner
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll");

    public static (int ExitCode, string StdOut, string StdErr) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block and
        // never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Takes down any processes the game started as well, so none outlives the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"glyphcrawl {string.Join(' ', args)} did not finish in {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
