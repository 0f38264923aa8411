using System.Text;
using System.Text.Json.Nodes;

namespace Glyphcrawl.Game.Tests.Fuzz;

/// <summary>
/// Seeded mutations of JSON files, the kinds a damaged disk, a careless editor or a hostile file would
/// make: bytes flipped, cut, doubled or made invalid, and values in the tree swapped for odd ones
/// (huge, negative, of the wrong kind, text that is not text, paths out of the folder), entries copied
/// many times. The same seed gives the same cases.
/// </summary>
public sealed class Mutator
{
    private static readonly byte[][] OddBytes =
    [
        [0xFF], [0xFE], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [(byte)'"'], [(byte)'{'], [(byte)'}'], [(byte)'['],
        [(byte)']'], [(byte)','], [(byte)':'], [(byte)'\\'], .. new[] { "\\ud800", "\\udfff", "\\u0000", "1e400", "-0", "99999999999", "/*", "null", "\n" }.Select(Encoding.ASCII.GetBytes),
    ];

    private static readonly string[] OddStrings =
    [
        "", " ", "\ud800", "a\udfffb", "\u0000", "\n\r\t", "../../etc/hostname", "/etc/hostname", "/dev/zero", "sections//corridor.json",
        "sections/../level.json", "sections\\corridor.json", "sections/pipe.json", "levels/level.json", "CON", "日本語", "\ud83d\ude00",
    ];

    private readonly Random _random;

    public Mutator(int seed)
    {
        _random = new Random(seed);
    }

    public Random Random => _random;

    public int Next(int max) => _random.Next(max);

    public T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    /// <summary>One to three mutations of <paramref name="original"/>, at the byte level or in the JSON tree.</summary>
    public byte[] Mutate(byte[] original, IReadOnlyList<string>? pathNames = null)
    {
        byte[] bytes = original;
        int roll = _random.Next(20);
        int count = roll < 12 ? 1 : roll < 17 ? 2 : 3;
        for (int i = 0; i < count; i++)
        {
            bytes = _random.Next(10) < 4 ? MutateBytes(bytes) : MutateTree(bytes, pathNames) ?? MutateBytes(bytes);
        }
        return bytes;
    }

    private byte[] MutateBytes(byte[] bytes)
    {
        var list = new List<byte>(bytes);
        int at = list.Count == 0 ? 0 : _random.Next(list.Count);
        switch (_random.Next(6))
        {
            case 0 when list.Count > 0:
                list[at] = (byte)_random.Next(256);
                break;
            case 1:
                list.InsertRange(at, Pick(OddBytes));
                break;
            case 2 when list.Count > 0:
                list.RemoveRange(at, Math.Min(list.Count - at, 1 + _random.Next(32)));
                break;
            case 3 when list.Count > 0:
                int length = Math.Min(list.Count - at, 1 + _random.Next(200));
                byte[] piece = list.GetRange(at, length).ToArray();
                int times = Pick(new[] { 2, 10, 100 });
                for (int k = 0; k < times; k++)
                {
                    list.InsertRange(at, piece);
                }
                break;
            case 4:
                // Cut short, as a kill or a power loss would leave it.
                list.RemoveRange(at, list.Count - at);
                break;
            default:
                list.InsertRange(at, new[] { (byte)_random.Next(256) });
                break;
        }
        return list.ToArray();
    }

    private byte[]? MutateTree(byte[] bytes, IReadOnlyList<string>? pathNames)
    {
        try
        {
            return MutateTreeOrThrow(bytes, pathNames);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            // Text the tree reader cannot hold (bytes that are not UTF-8): a byte mutation instead.
            return null;
        }
    }

    private byte[]? MutateTreeOrThrow(byte[] bytes, IReadOnlyList<string>? pathNames)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
        if (root == null)
        {
            return null;
        }
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        JsonNode target = Pick(nodes);
        switch (_random.Next(10))
        {
            case 7 or 8 when target is JsonValue v && v.TryGetValue(out double d):
                // A small change that keeps the data plausible, so that the generator gets to work on it.
                Replace(target, JsonValue.Create(Math.Round(d + _random.Next(-3, 4) * (Math.Abs(d) < 10 ? 0.5 : 5), 2))!);
                break;
            case 7 or 8 when target is JsonValue v && v.TryGetValue(out string? chosen):
                // Another string of the same file in its place: a tag, a name or a piece swapped.
                List<string> strings = nodes.OfType<JsonValue>().Select(n => n.TryGetValue(out string? t) ? t : null).Where(t => t != null && t != chosen).Select(t => t!).ToList();
                if (strings.Count > 0)
                {
                    Replace(target, JsonValue.Create(Pick(strings))!);
                }
                break;
            case 0:
                Replace(target, OddValue(pathNames));
                break;
            case 1 when target is JsonArray array && array.Count > 0:
                JsonNode first = Pick(array.Where(n => n != null).ToList())!;
                // Copies up to a few megabytes: enough to pass every limit, not so much that making the case is the hang.
                int times = (int)Math.Min(Pick(new[] { 2, 5, 100, 300, 1000, 20000 }), 4_000_000 / Math.Max(1, first.ToJsonString().Length));
                for (int k = 0; k < times; k++)
                {
                    array.Add(first.DeepClone());
                }
                break;
            case 2 when target is JsonObject obj && obj.Count > 0:
                obj.Remove(Pick(obj.Select(p => p.Key).ToList()));
                break;
            case 3 when target is JsonObject obj && obj.Count > 0:
                string key = Pick(obj.Select(p => p.Key).ToList());
                JsonNode? value = obj[key];
                obj.Remove(key);
                obj[_random.Next(2) == 0 ? key + "x" : Pick(OddStrings) + key] = value;
                break;
            case 4 when target.Parent != null:
                // Nest deeper than any reader should follow.
                JsonNode nested = OddValue(pathNames);
                for (int k = 0, depth = Pick(new[] { 5, 70, 500 }); k < depth; k++)
                {
                    nested = new JsonArray(nested);
                }
                Replace(target, nested);
                break;
            case 5 when target is JsonValue v && v.TryGetValue(out double d):
                Replace(target, JsonValue.Create(Pick(new[] { -d, d * 1000, d + 0.5, 0, -1, int.MaxValue, int.MinValue, 1e12, 1_000_000 }))!);
                break;
            default:
                if (target is JsonArray list2 && pathNames != null)
                {
                    list2.Add(Pick(pathNames));
                }
                else
                {
                    Replace(target, OddValue(pathNames));
                }
                break;
        }
        // The writer turns a lone surrogate into U+FFFD; put the escape back, so that text which is not text reaches the reader.
        string text = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = 4096 });
        return Encoding.UTF8.GetBytes(text.Replace("\\uFFFD", "\\ud800", StringComparison.Ordinal));
    }

    private JsonNode OddValue(IReadOnlyList<string>? pathNames) => _random.Next(9) switch
    {
        0 => JsonValue.Create(Pick(OddStrings))!,
        1 => JsonValue.Create(new string('x', Pick(new[] { 100, 100_000, 2_000_000 })))!,
        2 => JsonValue.Create(Pick(new[] { -1L, 0, 1, 1000, int.MaxValue, (long)int.MaxValue + 1, long.MinValue }))!,
        3 => JsonValue.Create(Pick(new[] { 0.5, -1e300, 1e300, 3.14 }))!,
        4 => JsonValue.Create(_random.Next(2) == 0)!,
        5 => new JsonArray(),
        6 => new JsonObject(),
        7 when pathNames != null => JsonValue.Create(Pick(pathNames))!,
        _ => JsonValue.Create("x")!,
    };

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (KeyValuePair<string, JsonNode?> p in obj)
            {
                if (p.Value != null)
                {
                    Collect(p.Value, into);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (JsonNode? item in array)
            {
                if (item != null)
                {
                    Collect(item, into);
                }
            }
        }
    }

    private static void Replace(JsonNode target, JsonNode value)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = value;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = value;
                break;
            default:
                break;
        }
    }
}
