using System.Diagnostics;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>The developer tools' switch on the command line.</summary>
public sealed class DevOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-dev").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("glyphcrawl " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_dev_switch_is_listed_in_the_help_and_a_game_runs_with_it()
    {
        (int code, string help, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--dev", help, StringComparison.Ordinal);
        (code, string stdout, string stderr) = Run("--headless", "--scene", "game", "--dev", "--frames", "30", "--settings", Path.Combine(_dir, "s.json"));
        Assert.True(code == 0, stderr);
        Assert.Contains("\"scene\":\"game\"", stdout, StringComparison.Ordinal);
    }
}
