using System.Diagnostics;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>Runs the built game as a child process, as a player or a script would, and returns what it printed.</summary>
public static class GameProcess
{
    /// <summary>
    /// Runs `glyphcrawl ARGS`; <paramref name="environment"/> sets variables (a null value removes one).
    /// A run that outlasts <paramref name="timeout"/> (default two minutes) is killed and throws.
    /// </summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IEnumerable<KeyValuePair<string, string?>>? environment = null, string? workingDirectory = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null)
        {
            psi.WorkingDirectory = workingDirectory;
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach ((string key, string? value) in environment ?? [])
        {
            if (value == null)
            {
                psi.Environment.Remove(key);
            }
            else
            {
                psi.Environment[key] = value;
            }
        }
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("glyphcrawl " + string.Join(' ', psi.ArgumentList.Skip(1)));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
