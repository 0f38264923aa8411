/*
 * Reads level data out of parsed JSON and turns a wrong kind, a missing member or an out-of-range
 * number into a LevelDataException that names the file and the path to the value. A reader is an
 * immutable set of file, path and element: Member and AsArray step down and return new readers
 * with ".name" or "[index]" added to the path. The As methods check the reader's own element,
 * while the getters that take a name look the member up first and check what they find. An absent
 * member and a JSON null are treated alike, by way of Has and Member.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>Reads a JSON value while keeping its path, so every complaint can say where it is.</summary>
internal readonly struct JsonNodeReader
{
    public JsonNodeReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    public string File { get; }

    public string Path { get; }

    public JsonElement Element { get; }

    public LevelDataException Error(string problem) => new(File, Path, problem);

    /// <summary>
    /// Points at a member that need not exist, as when it is missing. Like the overload above it
    /// only returns the exception, so the caller must throw it.
    /// </summary>
    public LevelDataException Error(string member, string problem) => new(File, Path + "." + Short(member), problem);

    public JsonNodeReader RequireObject()
    {
        if (Element.ValueKind != JsonValueKind.Object)
        {
            throw Error($"expected an object, found {Describe(Element)}");
        }
        return this;
    }

    /// <summary>Rejects members that are not in <paramref name="known"/> (a misspelt name would be ignored silently otherwise).</summary>
    public void AllowOnly(params string[] known)
    {
        RequireObject();
        foreach (JsonProperty p in Element.EnumerateObject())
        {
            // The comparison is exact, so "Name" is refused where "name" is known.
            if (System.Array.IndexOf(known, p.Name) < 0)
            {
                throw Error(p.Name, $"unknown member {SafeJson.Quote(p.Name)} (expected one of: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// Also false when the element is not an object, so a getter with a fallback returns that
    /// fallback there without complaint; AllowOnly or RequireObject has to run first to expose the
    /// wrong kind.
    /// </summary>
    public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Throws when the member is absent, so optional members are tested with Has first. The path
    /// grows by the name: rooms[2] and min give rooms[2].min.
    /// </summary>
    public JsonNodeReader Member(string name)
    {
        RequireObject();
        if (!Element.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            throw Error(name, "missing");
        }
        return new JsonNodeReader(File, Path + "." + Short(name), v);
    }

    /// <summary>A member name for a path in a message: a huge one is cut, so the message stays readable.</summary>
    internal static string Short(string name) => name.Length <= 60 ? name : name[..(char.IsHighSurrogate(name[59]) ? 59 : 60)] + "...";

    public string String(string name) => Member(name).AsString();

    public string? OptionalString(string name) => Has(name) ? String(name) : null;

    public string AsString()
    {
        if (Element.ValueKind != JsonValueKind.String)
        {
            throw Error($"expected a string, found {Describe(Element)}");
        }
        string s = Element.GetString()!;
        if (s.Length == 0)
        {
            throw Error("must not be empty");
        }
        return s;
    }

    /// <summary>
    /// The fallback serves only an absent or null member and is returned without the range check; a
    /// present value of the wrong kind throws even when there is a fallback. With no fallback the
    /// member is required.
    /// </summary>
    public int Int(string name, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!Has(name))
        {
            return fallback ?? throw Error(name, "missing");
        }
        JsonNodeReader m = Member(name);
        // TryGetInt32 fails for fractions and for values beyond 32 bits, so 2.5 and 3000000000
        // both end in this message.
        if (m.Element.ValueKind != JsonValueKind.Number || !m.Element.TryGetInt32(out int v))
        {
            throw m.Error($"expected a whole number, found {Describe(m.Element)}");
        }
        if (v < min || v > max)
        {
            throw m.Error($"{v} is out of range ({min} to {max})");
        }
        return v;
    }

    public float Float(string name, float? fallback = null, float min = -1e4f, float max = 1e4f)
    {
        if (!Has(name))
        {
            return fallback ?? throw Error(name, "missing");
        }
        return Member(name).AsFloat(min, max);
    }

    public float AsFloat(float min = -1e4f, float max = 1e4f)
    {
        if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            throw Error($"expected a number, found {Describe(Element)}");
        }
        // Compared as a double before the narrowing cast, so the message shows the number as read
        // and not a rounded float.
        if (d < min || d > max)
        {
            throw Error($"{d.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
        }
        return (float)d;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }
        JsonNodeReader m = Member(name);
        return m.Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw m.Error($"expected true or false, found {Describe(m.Element)}"),
        };
    }

    /// <summary>
    /// The lower limit applies to each component alike, while the upper one stays at AsFloat's
    /// 10000. An error in a component carries its index, such as size[1].
    /// </summary>
    public Vector3 Vec3(string name, Vector3? fallback = null, float min = -1e4f)
    {
        if (!Has(name))
        {
            return fallback ?? throw Error(name, "missing");
        }
        JsonNodeReader m = Member(name);
        List<JsonNodeReader> items = m.AsArray();
        if (items.Count != 3)
        {
            throw m.Error($"expected three numbers [x, y, z], found {items.Count}");
        }
        return new Vector3(items[0].AsFloat(min), items[1].AsFloat(min), items[2].AsFloat(min));
    }

    /// <summary>
    /// An absent list comes back empty unless it is required, so callers can loop over the result
    /// without a null check.
    /// </summary>
    public List<JsonNodeReader> Array(string name, bool required = false)
    {
        if (!Has(name))
        {
            return required ? throw Error(name, "missing") : new List<JsonNodeReader>();
        }
        return Member(name).AsArray();
    }

    public List<JsonNodeReader> AsArray()
    {
        if (Element.ValueKind != JsonValueKind.Array)
        {
            throw Error($"expected a list, found {Describe(Element)}");
        }
        // Decided from the length alone, before a reader and a path string are made for each
        // entry.
        if (Element.GetArrayLength() > LevelLimits.MaxListItems)
        {
            throw Error($"{Element.GetArrayLength():N0} entries; at most {LevelLimits.MaxListItems:N0} are allowed");
        }
        var list = new List<JsonNodeReader>();
        int i = 0;
        foreach (JsonElement e in Element.EnumerateArray())
        {
            list.Add(new JsonNodeReader(File, $"{Path}[{i}]", e));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Order and duplicates are kept; an empty string in the list throws through AsString.
    /// </summary>
    public List<string> Strings(string name)
    {
        var list = new List<string>();
        foreach (JsonNodeReader item in Array(name))
        {
            list.Add(item.AsString());
        }
        return list;
    }

    /// <summary>
    /// JSON null has no arm of its own and falls through to "nothing".
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the string " + SafeJson.Quote(e.GetString()!),
        JsonValueKind.Number => "the number " + Cut(e.GetRawText()),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "nothing",
    };

    /// <summary>
    /// Raw number text can be as long as the file makes it, so a message gets its first 40
    /// characters at most.
    /// </summary>
    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
