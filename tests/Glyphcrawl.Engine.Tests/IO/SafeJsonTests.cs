using System.Text;
using System.Text.Json;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Engine.Tests.IO;

/// <summary>Broken text in a JSON file is an error with a place, never an exception from inside the reader.</summary>
public sealed class SafeJsonTests
{
    private static byte[] Bytes(string ascii, params (int At, byte Value)[] patches)
    {
        byte[] b = Encoding.ASCII.GetBytes(ascii);
        foreach ((int at, byte value) in patches)
        {
            b[at] = value;
        }
        return b;
    }

    public static TheoryData<byte[], string, string> Broken => new()
    {
        // Bytes that are not UTF-8: the byte itself is named, not a replacement character.
        { Bytes("{\"ab\": 1}", (2, 0xFF), (3, 0xFE)), "line 1, column 3", "not UTF-8 text (the byte 0xFF)" },
        { Bytes("{\n  \"k\": \"xy\"\n}", (11, 0xC3)), "line 2, column 10", "not UTF-8 text (the byte 0xC3)" },
        // An encoded surrogate (ED A0 80) is not UTF-8 either.
        { Bytes("[\"...\"]", (2, 0xED), (3, 0xA0), (4, 0x80)), "line 1, column 3", "not UTF-8 text (the byte 0xED)" },
        // Escapes that name half of a surrogate pair: a bad value at its path.
        { Bytes("{\"\\ud800\": 1}"), "$", "the member name \"\\ud800\" is not text" },
        { Bytes("{\"rules\": [{\"tag\": \"a\"}, {\"tag\": \"x\\udc00y\"}]}"), "$.rules[1].tag", "the string \"x\\udc00y\" is not text" },
        { Bytes("[1, 2, \"\\ud83d\"]"), "$[2]", "the string \"\\ud83d\" is not text" },
        // Broken syntax: a line and a column.
        { Bytes("{\"a\": 1,, }"), "line 1, column 9", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_text_is_reported_with_its_place(byte[] json, string place, string problem)
    {
        var e = Assert.Throws<JsonTextException>(() => SafeJson.Parse(json));
        Assert.Equal(place, e.Place);
        Assert.StartsWith(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Good_text_reads_back_whole_with_pairs_escapes_and_a_byte_order_mark()
    {
        byte[] json = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"k\\u00e9y\": \"\\ud83d\\ude00 ok\", \"l\": [\"\\n\"], \"ü\": \"ж\"}")];
        using JsonDocument doc = SafeJson.Parse(json);
        Assert.Equal("\ud83d\ude00 ok", doc.RootElement.GetProperty("kéy").GetString());
        Assert.Equal("\n", doc.RootElement.GetProperty("l")[0].GetString());
        Assert.Equal("ж", doc.RootElement.GetProperty("ü").GetString());
    }

    [Fact]
    public void Without_the_string_check_a_document_with_a_bad_escape_still_opens()
    {
        // The settings store reads such a file itself, key by key.
        using JsonDocument doc = SafeJson.Parse(Encoding.ASCII.GetBytes("{\"\\ud800\": 1, \"good\": 2}"), checkStrings: false);
        Assert.Equal(2, doc.RootElement.GetProperty("good").GetInt32());
    }

    [Theory]
    [InlineData("plain", 60, "\"plain\"")]
    [InlineData("line\nbreak\u0007", 60, "\"line\\u000abreak\\u0007\"")]
    [InlineData("abcdef", 3, "\"abc\"... (6 characters)")]
    [InlineData("ab\ud83d\ude00cd", 3, "\"ab\"... (6 characters)")]
    public void Values_quoted_in_messages_are_cut_and_show_no_control_characters(string text, int max, string expected)
    {
        Assert.Equal(expected, SafeJson.Quote(text, max));
    }

    [Fact]
    public void A_lone_surrogate_in_a_message_is_shown_as_its_escape()
    {
        // Not in the table above: test data holding a lone surrogate does not survive the runner.
        Assert.Equal("\"\\ud800 lone\"", SafeJson.Quote("\ud800 lone"));
    }

    [Fact]
    public void A_huge_value_in_a_message_stays_short()
    {
        string quoted = SafeJson.Quote(new string('x', 10_000_000));
        Assert.True(quoted.Length < 100, quoted);
        Assert.EndsWith("(10,000,000 characters)", quoted, StringComparison.Ordinal);
    }
}
