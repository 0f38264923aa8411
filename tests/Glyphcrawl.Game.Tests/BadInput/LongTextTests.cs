/*
 * Feeds very long text to `TextWrap.Wrap` and to `LevelErrorScreen`, and checks the shape of the
 * result as well as its cost. The wrapping tests call the function directly, while the screen test
 * builds a scene in a `TestHost` and reads the label text back.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Game.Tests.BadInput;

/// <summary>Huge words and messages: wrapping stays linear and the screen shows a readable part.</summary>
public sealed class LongTextTests
{
    [Fact]
    public void A_huge_word_wraps_into_full_lines_with_work_in_proportion_to_its_length()
    {
        string word = new string('w', 400_000);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string wrapped = TextWrap.Wrap("see " + word + " end", 64);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        string[] lines = wrapped.Split('\n');
        Assert.Equal("see", lines[0]);
        // 400,000 / 64 is exactly 6,250 full lines. The last line is left out because it holds the
        // short remainder with "end".
        Assert.All(lines[1..^1], l => Assert.Equal(64, l.Length));
        Assert.Equal(word + "end", string.Concat(lines[1..]).Replace(" ", string.Empty, StringComparison.Ordinal));
        // Copying the rest of the word for every line, as a quadratic wrapper does, would allocate gigabytes here.
        Assert.True(allocated < 20L * word.Length, $"wrapping allocated {allocated:N0} bytes for a {word.Length:N0}-character word");
    }

    [Fact]
    public void A_surrogate_pair_is_never_split_across_lines()
    {
        // Each repeat is three UTF-16 units, so a blind cut every four units would give "a", pair,
        // "a" and then split the third pair on the second line.
        string text = string.Concat(Enumerable.Repeat("a\ud83d\ude00", 50));
        foreach (string line in TextWrap.Wrap(text, 4).Split('\n'))
        {
            Assert.False(char.IsHighSurrogate(line[^1]), line);
            Assert.False(char.IsLowSurrogate(line[0]), line);
        }
    }

    [Fact]
    public void The_error_screen_shows_a_readable_part_of_a_huge_message()
    {
        using var t = new TestHost();
        string message = "levels/level.json: $.name: " + new string('x', 1_000_000);
        t.Load(scene => LevelErrorScreen.Build(scene, message));

        string shown = t.Scene.Find("LevelError")!.FindChild("Message")!.GetComponent<TextLabel>()!.Text;
        Assert.InRange(shown.Length, 300, LevelErrorScreen.MaxShownCharacters + 100);
        // Wrapping may break the closing sentence anywhere, so line breaks are turned back into
        // spaces before matching.
        string joined = shown.Replace("\n", " ", StringComparison.Ordinal);
        Assert.StartsWith("levels/level.json: $.name: xxx", joined, StringComparison.Ordinal);
        Assert.EndsWith("(the whole message is in the log)", joined, StringComparison.Ordinal);
    }
}
