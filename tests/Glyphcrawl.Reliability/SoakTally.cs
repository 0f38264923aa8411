namespace Glyphcrawl.Reliability;

/// <summary>What a soak run counted: frames per screen, the things that happened, and what went wrong.</summary>
public sealed class SoakTally
{
    /// <summary>Every screen the soak must reach, in the order the report lists them.</summary>
    public static readonly string[] RequiredScreens =
    {
        "menu", "help", "options", "keys", "loading", "tutorial", "game", "pause", "trader", "map", "death", "ad", "win", "replay", "russian", "stereo",
    };

    /// <summary>Every thing the soak must have done at least once.</summary>
    public static readonly string[] RequiredEvents =
    {
        "play", "tutorial", "restart", "back to menu", "language switch", "stereo on", "stereo off", "option change", "purchase",
        "death", "continue", "ad reward", "win", "replay seek", "replay camera", "autopilot turn", "monkey turn", "key change", "keys reset",
    };

    private readonly object _lock = new();

    public SortedDictionary<string, long> Screens { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, int> Events { get; } = new(StringComparer.Ordinal);

    public List<string> Failures { get; } = new();

    public void Count(string screen)
    {
        Screens[screen] = Screens.GetValueOrDefault(screen) + 1;
    }

    public void Event(string name)
    {
        Events[name] = Events.GetValueOrDefault(name) + 1;
    }

    public void Fail(long frame, string why)
    {
        lock (_lock)
        {
            if (Failures.Count < 200)
            {
                Failures.Add($"frame {frame}: {why}");
            }
        }
    }

    /// <summary>The required screens and events that the run never reached.</summary>
    public IEnumerable<string> Missing() =>
        RequiredScreens.Where(s => Screens.GetValueOrDefault(s) == 0).Select(s => $"no frame on the {s} screen")
            .Concat(RequiredEvents.Where(e => Events.GetValueOrDefault(e) == 0).Select(e => $"no {e}"));
}
