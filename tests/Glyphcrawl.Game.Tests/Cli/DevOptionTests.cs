
/*
 * Checks in child processes that --dev appears in the help text and that a short headless run of
 * the game scene accepts it and still ends normally, with its settings kept in a temporary
 * directory.
 */
namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>The developer tools' switch on the command line.</summary>
public sealed class DevOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-dev").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args) => GameProcess.Run(args);

    [Fact]
    public void The_dev_switch_is_listed_in_the_help_and_a_game_runs_with_it()
    {
        (int code, string help, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--dev", help, StringComparison.Ordinal);
        (code, string stdout, string stderr) = Run("--headless", "--scene", "game", "--dev", "--frames", "30", "--settings", Path.Combine(_dir, "s.json"));
        // Passing stderr as the message makes a failed run show the game's own error.
        Assert.True(code == 0, stderr);
        Assert.Contains("\"scene\":\"game\"", stdout, StringComparison.Ordinal);
    }
}
