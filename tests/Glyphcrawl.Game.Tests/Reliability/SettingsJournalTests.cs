using Glyphcrawl.Reliability;

namespace Glyphcrawl.Game.Tests.Reliability;

/// <summary>The kill run's check of a settings file against the journal the killed game left.</summary>
public sealed class SettingsJournalTests
{
    // A store that held Scores = 100, then a purchase (done), a reward (done) and a language switch whose second write was begun only.
    private static readonly string[] Lines =
    {
        "start {\"Scores\":100,\"RUS\":0}",
        "begin 1 purchase Scores 50",
        "done 1",
        "begin 2 ad-reward Scores 200",
        "done 2",
        "begin 3 option-change RUS 1",
        "done 3",
        "begin 4 option-change ENG 1",
    };

    private static (Dictionary<string, int> Start, List<JournalEntry> Entries) Journal(params string[] lines) => SettingsJournal.Read(lines)!.Value;

    [Fact]
    public void The_journal_reads_back_the_start_the_changes_and_which_were_done()
    {
        (Dictionary<string, int> start, List<JournalEntry> entries) = Journal(Lines);
        Assert.Equal(new Dictionary<string, int> { ["Scores"] = 100, ["RUS"] = 0 }, start);
        Assert.Equal(new[] { "purchase", "ad reward", "option change", "option change" }, entries.Select(e => e.Doing));
        Assert.Equal(new[] { true, true, true, false }, entries.Select(e => e.Done));
        Assert.Equal(1, entries[^1].Value);
        Assert.Null(SettingsJournal.Read(new[] { "begin 1 purchase Scores 50" }));
    }

    public static TheoryData<string, Dictionary<string, int>, bool> Files() => new()
    {
        // After the last done change, with or without the change that was under way.
        { "the last done state", new() { ["Scores"] = 200, ["RUS"] = 1 }, true },
        { "the change under way too", new() { ["Scores"] = 200, ["RUS"] = 1, ["ENG"] = 1 }, true },
        { "a key the next start added", new() { ["Scores"] = 200, ["RUS"] = 1, ["Quality"] = 2 }, true },
        // A done change lost: the reward, or the language switch.
        { "the reward lost", new() { ["Scores"] = 50, ["RUS"] = 1 }, false },
        { "the switch lost", new() { ["Scores"] = 200, ["RUS"] = 0 }, false },
        { "a key gone", new() { ["RUS"] = 1 }, false },
        { "the start state", new() { ["Scores"] = 100, ["RUS"] = 0 }, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_passes_only_when_it_keeps_every_change_done_before_the_kill(string what, Dictionary<string, int> file, bool passes)
    {
        (Dictionary<string, int> start, List<JournalEntry> entries) = Journal(Lines);
        string? problem = SettingsJournal.Check(start, entries, file);
        Assert.True(passes == (problem == null), $"{what}: {problem ?? "passed"}");
    }

    [Fact]
    public void A_change_begun_but_not_done_may_be_there_or_not_and_an_earlier_one_may_not()
    {
        (Dictionary<string, int> start, List<JournalEntry> entries) = Journal("start {\"Scores\":10}", "begin 1 win Scores 30", "done 1", "begin 2 win Scores -");
        Assert.Null(SettingsJournal.Check(start, entries, new Dictionary<string, int> { ["Scores"] = 30 }));
        Assert.Null(SettingsJournal.Check(start, entries, new Dictionary<string, int>()));
        Assert.Contains("Scores: file 10, expected 30", SettingsJournal.Check(start, entries, new Dictionary<string, int> { ["Scores"] = 10 }));
    }
}
