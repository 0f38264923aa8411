using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Glyphcrawl.Engine.IO;

/// <summary>A JSON text that cannot be used: where (a line and column, or a JSON path such as <c>$.rules[2].tag</c>) and what is wrong.</summary>
public sealed class JsonTextException : FormatException
{
    public JsonTextException(string place, string problem, Exception? inner = null)
        : base($"{place}: {problem}", inner)
    {
        Place = place;
        Problem = problem;
    }

    public string Place { get; }

    public string Problem { get; }
}

/// <summary>
/// Parses JSON that comes from outside the program so that broken text is an ordinary error with a
/// place, never an exception from deep inside the reader: bytes that are not UTF-8 are reported as the
/// byte that is in the file, and escapes that make no text (a lone surrogate such as <c>\ud800</c>) as
/// a bad value at its path, before any caller asks for the string.
/// </summary>
public static class SafeJson
{
    /// <summary>Parses <paramref name="utf8"/>; with <paramref name="checkStrings"/>, every member name and string value is known to be readable afterwards.</summary>
    /// <exception cref="JsonTextException">the bytes are not UTF-8, not JSON, or hold a string that is not text.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default, bool checkStrings = true)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.Span.StartsWith(bom))
        {
            utf8 = utf8[3..];
        }
        CheckUtf8(utf8.Span);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}" : "$";
            throw new JsonTextException(where, "not valid JSON (" + FirstSentence(e.Message) + ")", e);
        }
        if (checkStrings)
        {
            try
            {
                CheckStrings(utf8.Span, options);
            }
            catch
            {
                doc.Dispose();
                throw;
            }
        }
        return doc;
    }

    /// <summary>
    /// <paramref name="text"/> for a message: in double quotes, control characters escaped, cut after
    /// <paramref name="max"/> characters, so that neither a huge nor a strange value can flood a screen or a log.
    /// </summary>
    public static string Quote(string text, int max = 60)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        sb.Append('"');
        int i = 0;
        for (; i < text.Length && i < max; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                if (i + 1 >= max)
                {
                    break;
                }
                sb.Append(c).Append(text[++i]);
            }
            else if (c < 0x20 || c == 0x7f || char.IsSurrogate(c))
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else
            {
                sb.Append(c);
            }
        }
        sb.Append('"');
        if (i < text.Length)
        {
            sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length:N0} characters)");
        }
        return sb.ToString();
    }

    private static void CheckUtf8(ReadOnlySpan<byte> bytes)
    {
        char[] scratch = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            int offset = 0;
            while (offset < bytes.Length)
            {
                OperationStatus status = Utf8.ToUtf16(bytes[offset..], scratch, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
                offset += read;
                if (status == OperationStatus.InvalidData)
                {
                    (int line, int column) = LineAndColumn(bytes, offset);
                    throw new JsonTextException($"line {line}, column {column}", $"not UTF-8 text (the byte 0x{bytes[offset]:X2})");
                }
                if (status == OperationStatus.Done)
                {
                    break;
                }
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(scratch);
        }
    }

    private static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> bytes, int offset)
    {
        int line = 1;
        int column = 1;
        for (int i = 0; i < offset; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }
        return (line, column);
    }

    private static void CheckStrings(ReadOnlySpan<byte> bytes, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        var path = new List<PathStep>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    CountArrayItem(path);
                    path.Add(new PathStep(reader.TokenType == JsonTokenType.StartArray));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    path.RemoveAt(path.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    path[^1].Name = null;
                    path[^1].Name = ReadText(ref reader, path, "the member name");
                    break;
                case JsonTokenType.String:
                    CountArrayItem(path);
                    ReadText(ref reader, path, "the string");
                    break;
                case JsonTokenType.Comment:
                    break;
                default:
                    CountArrayItem(path);
                    break;
            }
        }
    }

    private static void CountArrayItem(List<PathStep> path)
    {
        if (path.Count > 0 && path[^1].IsArray)
        {
            path[^1].Index++;
        }
    }

    private static string ReadText(ref Utf8JsonReader reader, List<PathStep> path, string what)
    {
        if (!reader.ValueIsEscaped)
        {
            return Encoding.UTF8.GetString(reader.ValueSpan);
        }
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // As written in the file (the escapes are plain text there).
            string raw = Encoding.UTF8.GetString(reader.ValueSpan);
            string shown = raw.Length <= 60 ? raw : raw[..(char.IsHighSurrogate(raw[59]) ? 59 : 60)] + "...";
            throw new JsonTextException(PathText(path), $"{what} \"{shown}\" is not text (an escape names half of a surrogate pair)");
        }
    }

    private static string PathText(List<PathStep> path)
    {
        var sb = new StringBuilder("$");
        foreach (PathStep step in path)
        {
            if (step.IsArray)
            {
                if (step.Index >= 0)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"[{step.Index}]");
                }
            }
            else if (step.Name != null)
            {
                sb.Append('.').Append(step.Name.Length <= 60 ? step.Name : step.Name[..60] + "...");
            }
        }
        return sb.ToString();
    }

    private static string FirstSentence(string message)
    {
        foreach (string marker in new[] { " LineNumber:", " Path:" })
        {
            int cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }
        message = message.TrimEnd('.', ' ');
        // The reader quotes the offending text, which may be long or hold line breaks.
        string quoted = Quote(message, 160);
        return quoted[1..quoted.LastIndexOf('"')] + (message.Length > 160 ? "..." : string.Empty);
    }

    private sealed class PathStep(bool isArray)
    {
        public bool IsArray { get; } = isArray;

        public int Index { get; set; } = -1;

        public string? Name { get; set; }
    }
}
