using System.Text.RegularExpressions;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>
/// Test methods read as sentences with underscores between the words ("A_corrupt_file_is_kept_aside"),
/// so that a failing test's name says what broke; code names inside keep their own case.
/// </summary>
public partial class TestNamingTests
{
    [Fact]
    public void Every_test_method_in_every_test_project_is_named_as_an_underscored_sentence()
    {
        var offenders = new List<string>();
        int tests = 0;
        foreach ((string relative, string text) in Repository.Sources("tests"))
        {
            foreach (Match m in TestMethod().Matches(text))
            {
                tests++;
                string name = m.Groups["name"].Value;
                if (!Sentence().IsMatch(name))
                {
                    offenders.Add($"{relative}: {name}");
                }
            }
        }
        Assert.True(tests > 200, $"only {tests} test methods found");
        Assert.True(offenders.Count == 0, "rename these as underscored sentences:\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData("A_corrupt_settings_file_is_kept", true)]
    [InlineData("SwitchRenderMode_follows_the_first_matching_key", true)]
    [InlineData("With_599_only_the_apple_can_be_bought", true)]
    [InlineData("ACorruptSettingsFileIsKept", false)]
    [InlineData("a_corrupt_settings_file_is_kept", false)]
    [InlineData("Kept", false)]
    [InlineData("Corrupt__file", false)]
    public void The_naming_check_tells_sentences_from_other_names(string name, bool sentence)
    {
        Assert.Equal(sentence, Sentence().IsMatch(name));
        string source = $"[Fact]\n    [Trait(\"k\", \"v\")]\n    public async Task {name}()";
        Assert.Equal(name, TestMethod().Match(source).Groups["name"].Value);
    }

    // A test attribute, any further attributes, then the method's name.
    [GeneratedRegex(@"\[(?:Fact|Theory|WindowFact|WindowTheory)\b[^\]]*\](?:\s*\[[^\]]*\])*\s*public\s+(?:async\s+Task|void)\s+(?<name>\w+)")]
    private static partial Regex TestMethod();

    // Capitalised first word, then words (or code names) joined by single underscores.
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(?:_[A-Za-z0-9]+)+$")]
    private static partial Regex Sentence();
}
