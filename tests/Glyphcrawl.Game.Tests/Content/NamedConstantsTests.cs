/*
 * Scans the sources under src for string literals that equal a constant of GameTags, SettingsKeys
 * or ObjectNames, and pins the values of those constants. ConstantValues collects the names by
 * reflection, and StringLiterals, a small hand-written C# scanner, supplies the literals with
 * their lines. The scanner hands a quoted or raw string to ReadQuoted or ReadRaw, which move its
 * position and line count on by reference and call it again for code inside interpolation holes.
 * One test feeds the scanner a sample to check it by itself.
 */
using System.Reflection;
using System.Text;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>
/// Tags, settings keys and looked-up object names are spelled once, in their constants classes; a
/// literal spelled out elsewhere in the sources drifts from them unnoticed (a stored key read under
/// another spelling loses the player's settings).
/// </summary>
public class NamedConstantsTests
{
    private static readonly Type[] ConstantsClasses = { typeof(GameTags), typeof(SettingsKeys), typeof(ObjectNames) };

    // The engine's main-camera look-up owns the one tag the engine itself knows.
    private static readonly (string File, string Literal)[] Allowed =
    {
        ("src/Glyphcrawl.Engine/Rendering/Camera.cs", "MainCamera"),
    };

    [Fact]
    public void No_tag_settings_key_or_object_name_is_spelled_out_in_the_sources_outside_its_constants_class()
    {
        HashSet<string> names = ConstantsClasses.SelectMany(ConstantValues).ToHashSet(StringComparer.Ordinal);
        var found = new List<string>();
        int scanned = 0;
        foreach ((string relative, string text) in Repository.Sources("src"))
        {
            // A source file that declares one of the constants classes is skipped whole,
            // recognised by its text, because the spellings belong there.
            if (ConstantsClasses.Any(t => text.Contains($"static class {t.Name}", StringComparison.Ordinal)))
            {
                continue;
            }
            scanned++;
            foreach ((string literal, int line) in StringLiterals(text))
            {
                // The exception holds for the pair: "MainCamera" in another file, or another tag
                // in Camera.cs, is still reported.
                if (names.Contains(literal) && !Allowed.Contains((relative, literal)))
                {
                    found.Add($"{relative}:{line}: \"{literal}\"");
                }
            }
        }
        // Without this, a wrong root or an empty folder would scan nothing and pass.
        Assert.True(scanned > 100, $"only {scanned} source files found under {Repository.Root}/src");
        Assert.True(found.Count == 0, "spell these with GameTags, SettingsKeys or ObjectNames:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_code_literals_of_every_kind_and_skips_comments()
    {
        const string source = """"
            // "Coin" in a comment
            /* "Gold" in a block
               comment */
            var a = "Scores";
            var b = @"say ""hi""" + "es\"caped" + 'x' + '"';
            var c = $"Player {x} done {Get("chip")}";
            var d = $$"""{{"RUS"}}""";
            /// <summary>"Live" in a doc comment</summary>
            var e = "Enemy"; // "Player"
            """";
        var literals = StringLiterals(source).ToList();
        Assert.Equal(new[] { "Scores", "say \"hi\"", "es\"caped", "Player ", " done ", "chip", "RUS", "Enemy" }, literals.Select(l => l.Text));
        Assert.Equal(4, literals[0].Line);
        Assert.Equal(9, literals[^1].Line);
    }

    [Fact]
    public void The_stored_keys_and_tags_keep_the_spellings_that_saved_settings_and_level_data_use()
    {
        // Both sides are sorted, so declaration order is free, but a constant added, removed or
        // respelled fails the test until the list here agrees.
        Assert.Equal(
            new[] { "Scores", "FullScore", "ENG", "RUS", "Sensivity", "Quality", "Effects", "PostProcess", "Joystick", "Touch", "Mixed", "NEWshaderPref", "OLDshaderPref", "dravmokshaderPref", "brondavellshaderPref",
                "BindForward1", "BindForward2", "BindBack1", "BindBack2", "BindStepLeft1", "BindStepLeft2", "BindStepRight1", "BindStepRight2", "BindTurnLeft1", "BindTurnLeft2", "BindTurnRight1", "BindTurnRight2", "BindJump1", "BindJump2", "BindStrike1", "BindStrike2", "BindCarry1", "BindCarry2", "BindThrow1", "BindThrow2", "BindMap1", "BindMap2",
            }.Order(),
            ConstantValues(typeof(SettingsKeys)).Order());
        Assert.Equal(
            new[]
            {
                "Player", "MainCamera", "Enemy", "BatEnemy", "Coin", "Gold", "Live", "PotionRed", "PotionBlue", "PotionGreen", "PotionOrange",
                "KeyWhite", "KeyBlue", "KeyRed", "GameEnd", "WeaponAxe", "WeaponKnife", "WeaponWood", "WeaponSword", "WeaponMace",
                "WeaponPitchfork", "WeaponPickAxe", "WeaponPoleAxe", "WeaponBone", "Crosshair", "chip", "GAMEOVER",
            }.Order(),
            ConstantValues(typeof(GameTags)).Order());
        Assert.Equal("Player/Main Camera/Guide", ObjectNames.Guide);
        Assert.Equal("Level(Clone)", ObjectNames.LevelClone);
    }

    /// <summary>
    /// IsLiteral keeps const fields and leaves out static readonly ones, whose values are not
    /// compile-time constants.
    /// </summary>
    private static IEnumerable<string> ConstantValues(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// The text of every string literal outside comments, with its line: regular, verbatim and raw
    /// strings, and the literal parts of interpolated ones (holes are skipped).
    /// </summary>
    internal static IEnumerable<(string Text, int Line)> StringLiterals(string s)
    {
        int line = 1;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                line++;
                i++;
            }
            else if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n')
                {
                    i++;
                }
            }
            else if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                line += Count(s, i, end, '\n');
                i = end;
            }
            else if (c == '\'')
            {
                // A character literal: skip it so that '"' starts no string.
                i++;
                while (i < s.Length && s[i] != '\'')
                {
                    // An escape takes two characters, so in '\'' the middle quote is stepped over
                    // and the last one ends the literal.
                    i += s[i] == '\\' ? 2 : 1;
                }
                i++;
            }
            else if (c is '"' or '@' or '$')
            {
                int start = i;
                int dollars = 0;
                bool verbatim = false;
                while (i < s.Length && (s[i] == '$' || s[i] == '@'))
                {
                    dollars += s[i] == '$' ? 1 : 0;
                    verbatim |= s[i] == '@';
                    i++;
                }
                if (At(s, i) != '"')
                {
                    i = start + 1;
                    continue;
                }
                int quotes = 0;
                while (At(s, i + quotes) == '"')
                {
                    quotes++;
                }
                // Kept before the readers advance the count, so a string over several lines is
                // reported where it opens, as are the parts from its holes.
                int startLine = line;
                // Three or more quotes are read as a raw string. Two are an empty regular one, for
                // which ReadQuoted returns no parts.
                List<string> parts = quotes >= 3
                    ? ReadRaw(s, ref i, quotes, dollars, ref line)
                    : ReadQuoted(s, ref i, verbatim, dollars > 0, ref line);
                foreach (string p in parts)
                {
                    yield return (p, startLine);
                }
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// Expects i on the opening quote and leaves it just past the closing one, or at the end of the
    /// text if there is none. It returns a list because a C# iterator cannot take ref parameters.
    /// </summary>
    private static List<string> ReadQuoted(string s, ref int i, bool verbatim, bool interpolated, ref int line)
    {
        var parts = new List<string>();
        var b = new StringBuilder();
        i++;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                line++;
            }
            // Has to be tested before the closing quote. In @"say ""hi""" the first two of the
            // last three quotes give one quote character and the third ends the string.
            if (verbatim && c == '"' && At(s, i + 1) == '"')
            {
                b.Append('"');
                i += 2;
            }
            else if (c == '"')
            {
                i++;
                break;
            }
            else if (!verbatim && c == '\\')
            {
                b.Append(At(s, i + 1) switch { 'n' => '\n', 't' => '\t', '0' => '\0', char e => e });
                i += 2;
            }
            else if (interpolated && c == '{' && At(s, i + 1) == '{')
            {
                b.Append('{');
                i += 2;
            }
            else if (interpolated && c == '{')
            {
                // Text before a hole becomes a part of its own: $"Player {x} done" gives "Player "
                // and " done", not one joined string.
                Flush(parts, b);
                int holeEnd = SkipHole(s, i, ref line);
                // Scans the hole's code without its braces for nested literals. Math.Max keeps the
                // range valid when an unclosed brace is the last character: SkipHole then returns
                // i + 1, and the slice is empty instead of running backwards.
                parts.AddRange(StringLiterals(s[(i + 1)..Math.Max(i + 1, holeEnd - 1)]).Select(l => l.Text));
                i = holeEnd;
            }
            else
            {
                b.Append(c);
                i++;
            }
        }
        Flush(parts, b);
        return parts;
    }

    /// <summary>
    /// Finds the closing fence as the next run of as many quotes as opened the string; without one,
    /// the body reaches the end of the text.
    /// </summary>
    private static List<string> ReadRaw(string s, ref int i, int quotes, int dollars, ref int line)
    {
        string fence = new('"', quotes);
        int bodyStart = i + quotes;
        int end = s.IndexOf(fence, bodyStart, StringComparison.Ordinal);
        end = end < 0 ? s.Length : end;
        string body = s[bodyStart..end];
        // Counted before i moves, since the count covers the span from the opening fence to past
        // the closing one.
        line += Count(s, i, Math.Min(s.Length, end + quotes), '\n');
        i = Math.Min(s.Length, end + quotes);
        if (dollars == 0)
        {
            // Removes the line breaks and indentation that surround the body of a multi-line raw
            // string, so its content can equal a constant.
            return new List<string> { body.Trim('\n', '\r', ' ') };
        }
        // Interpolated raw string: holes open with as many braces as there are dollar signs.
        string open = new('{', dollars);
        string close = new('}', dollars);
        var parts = new List<string>();
        int at = 0;
        while (at < body.Length)
        {
            int hole = body.IndexOf(open, at, StringComparison.Ordinal);
            if (hole < 0)
            {
                parts.Add(body[at..]);
                break;
            }
            parts.Add(body[at..hole]);
            int shut = body.IndexOf(close, hole + dollars, StringComparison.Ordinal);
            string inner = shut < 0 ? string.Empty : body[(hole + dollars)..shut];
            parts.AddRange(StringLiterals(inner).Select(l => l.Text));
            // An unclosed hole ends the scan of the body, with nothing taken from the hole.
            at = shut < 0 ? body.Length : shut + dollars;
        }
        // A hole at the very start leaves an empty part before it: the body {{"RUS"}} gives "" and
        // "RUS", and only "RUS" is returned.
        return parts.Where(p => p.Length > 0).ToList();
    }

    /// <summary>
    /// Starts on the opening brace and returns the index just past its partner, or the text's
    /// length if there is none. Nested braces are counted: in {new { A = 1 }} the depth goes 1, 2,
    /// 1, 0. The position is passed by value, so the caller still has the hole's start for slicing.
    /// </summary>
    private static int SkipHole(string s, int i, ref int line)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                line++;
            }
            if (c == '{')
            {
                depth++;
            }
            else if (c == '}' && --depth == 0)
            {
                return i + 1;
            }
            i++;
        }
        return i;
    }

    private static void Flush(List<string> parts, StringBuilder b)
    {
        if (b.Length > 0)
        {
            parts.Add(b.ToString());
            b.Clear();
        }
    }

    /// <summary>
    /// Past the end it gives '\0', which lets the scanner look ahead without a bounds check of its
    /// own.
    /// </summary>
    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    /// <summary>
    /// Counts from "from" up to but not including "to", and stops at the end of the text if "to"
    /// lies beyond it.
    /// </summary>
    private static int Count(string s, int from, int to, char c)
    {
        int n = 0;
        for (int k = from; k < to && k < s.Length; k++)
        {
            n += s[k] == c ? 1 : 0;
        }
        return n;
    }
}
