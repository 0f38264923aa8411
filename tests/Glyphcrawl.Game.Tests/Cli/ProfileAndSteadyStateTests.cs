/*
 * Checks two kinds of measurement the game reports about itself: garbage collections and allocated
 * bytes per frame in the JSON summary, and the profiler's text on standard error. Each test starts
 * the game through Run, which adds a settings file in a temporary folder, and then reads the two
 * streams apart. Frame counts are chosen around 600, past which the summary has steady-state
 * figures to give.
 */
using System.Text.Json;

namespace Glyphcrawl.Game.Tests.Cli;

/// <summary>The steady-state fields of the summary line and the frame profiler, as a script sees them.</summary>
public sealed class ProfileAndSteadyStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-profile").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the settings path after the test's own arguments, so a run does not touch settings
    /// elsewhere. A null environment is passed on as null; otherwise the values are only retyped as
    /// nullable for GameProcess.Run.
    /// </summary>
    private (int Code, string Out, string Err) Run(IDictionary<string, string>? environment, params string[] args) =>
        GameProcess.Run(args.Concat(new[] { "--settings", Path.Combine(_dir, "settings.json") }), environment?.Select(e => new KeyValuePair<string, string?>(e.Key, e.Value)));

    [Fact]
    public void A_run_past_its_first_600_frames_reports_collections_and_bytes_per_frame()
    {
        (int code, string stdout, string stderr) = Run(null, "--headless", "--scene", "game", "--seed", "7", "--rng-seed", "7", "--frames", "900");

        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout.Trim());
        JsonElement root = doc.RootElement;
        Assert.True(root.GetProperty("gcCollections").GetInt32() >= 0);
        Assert.InRange(root.GetProperty("allocatedPerFrame").GetDouble(), 0, 1_000_000);
        // Added at the end: the fields before them keep their places.
        string[] names = root.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "scene", "frames" }, names[..2]);
        Assert.Equal(new[] { "gcCollections", "allocatedPerFrame" }, names[^2..]);
    }

    [Fact]
    public void A_run_of_600_frames_or_fewer_has_no_steady_state_to_report()
    {
        (int code, string stdout, string stderr) = Run(null, "--headless", "--frames", "600");

        Assert.True(code == 0, stderr);
        using JsonDocument doc = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("gcCollections").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("allocatedPerFrame").ValueKind);
    }

    /// <summary>
    /// The flag tells how the name is used: false passes it as an argument, true sets it as an
    /// environment variable with the value 1.
    /// </summary>
    public static TheoryData<string, bool> ProfileSwitches => new() { { "--profile", false }, { "GLYPHCRAWL_PROFILE", true } };

    [Theory]
    [MemberData(nameof(ProfileSwitches))]
    public void The_profiler_prints_the_start_up_and_each_stage_on_standard_error(string how, bool environment)
    {
        (int code, string stdout, string stderr) = environment
            ? Run(new Dictionary<string, string> { [how] = "1" }, "--headless", "--scene", "game", "--frames", "120")
            : Run(null, "--headless", "--scene", "game", "--frames", "120", how);

        Assert.True(code == 0, stderr);
        // Standard output still holds the summary line alone.
        using JsonDocument doc = JsonDocument.Parse(Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Matches(@"Start-up: first frame done [0-9]+ ms after the process started", stderr);
        Assert.Contains("Frame profile over the last 120 of 120 frames", stderr);
        foreach (string stage in new[] { "simulation", "physics", "behaviours", "render", "pass ASCIIRendering" })
        {
            // Expects a stage on its own indented line with a three-decimal figure after it, such
            // as "  physics  0.123 ". The doubled braces are an interpolation escape and reach the
            // regex as {3}.
            Assert.Matches($@"\n +{stage} +[0-9]+\.[0-9]{{3}} ", stderr);
        }
    }
}
