using System.Diagnostics;

namespace Glyphcrawl.Reliability;

/// <summary>The game's program and this one, started as child processes the way a player or a script starts them.</summary>
public static class ChildProcess
{
    /// <summary>The game's program, built beside this one.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll");

    public static ProcessStartInfo Game(params string[] args) => Start(GameDll, args);

    public static ProcessStartInfo Reliability(params string[] args) => Start(Path.Combine(AppContext.BaseDirectory, "glyphcrawl-reliability.dll"), args);

    private static ProcessStartInfo Start(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    /// <summary>Runs to the end (killed past the timeout): exit code, standard output and standard error.</summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(TimeSpan timeout, ProcessStartInfo psi)
    {
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, stderr.Result + $"\n(killed after {timeout.TotalSeconds} s)");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
