using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Glyphcrawl;

/// <summary>
/// Rules that every option of the command line follows, whoever adds it: an option that takes a value
/// never swallows the next option as its value, and a number that is not one is refused in plain words.
/// They work from the command tree, so options added later get them without further code.
/// </summary>
internal static class CommandLineRules
{
    /// <summary>Gives every numeric option of <paramref name="command"/> and its subcommands a parser with a plain message.</summary>
    public static void Apply(Command command)
    {
        foreach (Option o in command.Options)
        {
            switch (o)
            {
                case Option<int> i:
                    i.CustomParser = r => WholeNumber(r, i.Name, int.MinValue, int.MaxValue, out long v) ? (int)v : default;
                    break;
                case Option<int?> i:
                    i.CustomParser = r => WholeNumber(r, i.Name, int.MinValue, int.MaxValue, out long v) ? (int)v : null;
                    break;
                case Option<long> l:
                    l.CustomParser = r => WholeNumber(r, l.Name, long.MinValue, long.MaxValue, out long v) ? v : default;
                    break;
                case Option<long?> l:
                    l.CustomParser = r => WholeNumber(r, l.Name, long.MinValue, long.MaxValue, out long v) ? v : null;
                    break;
                case Option<double> d:
                    d.CustomParser = r => Number(r, d.Name, out double v) ? v : default;
                    break;
                case Option<double?> d:
                    d.CustomParser = r => Number(r, d.Name, out double v) ? v : null;
                    break;
                case Option<float> f:
                    f.CustomParser = r => Number(r, f.Name, out double v) ? (float)v : default;
                    break;
                case Option<float?> f:
                    f.CustomParser = r => Number(r, f.Name, out double v) ? (float)v : null;
                    break;
                default:
                    break;
            }
        }
        foreach (Command sub in command.Subcommands)
        {
            Apply(sub);
        }
    }

    /// <summary>
    /// Problems with option values in <paramref name="args"/> that the parser would accept: a value that
    /// looks like an option ("--settings --headless"). Such a value must be written "--settings=--odd-name".
    /// </summary>
    public static List<string> CheckValues(RootCommand root, IReadOnlyList<string> args)
    {
        var problems = new List<string>();
        Command current = root;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--")
            {
                break;
            }
            if (current.Subcommands.FirstOrDefault(c => c.Name == a || c.Aliases.Contains(a)) is { } sub)
            {
                current = sub;
                continue;
            }
            if (!a.StartsWith('-') || a.Contains('=') || FindOption(root, current, a) is not { } option || !TakesValue(option))
            {
                continue;
            }
            if (i + 1 < args.Count && LooksLikeOption(args[i + 1]))
            {
                problems.Add($"{a}: the value '{args[i + 1]}' looks like an option; write {a}={args[i + 1]} if it really is the value");
            }
            i++;
        }
        return problems;
    }

    private static Option? FindOption(RootCommand root, Command current, string name)
    {
        foreach (Command c in new[] { current, root }.Distinct())
        {
            foreach (Option o in c.Options)
            {
                if (o.Name == name || o.Aliases.Contains(name))
                {
                    return o;
                }
            }
        }
        return null;
    }

    private static bool TakesValue(Option o) => o.ValueType != typeof(bool) && o.ValueType != typeof(bool?) && o.Arity.MaximumNumberOfValues > 0;

    /// <summary>Starts with '-' and is not a (negative) number.</summary>
    private static bool LooksLikeOption(string value) =>
        value.Length > 1 && value[0] == '-' && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static bool WholeNumber(ArgumentResult r, string name, long min, long max, out long value)
    {
        value = 0;
        if (r.Tokens.Count == 0)
        {
            return false;
        }
        string text = r.Tokens[^1].Value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            r.AddError(IsWholeNumberText(text) ? $"{name}: '{text}' is out of range ({min} to {max})" : $"{name}: '{text}' is not a whole number");
            return false;
        }
        if (value < min || value > max)
        {
            r.AddError($"{name}: '{text}' is out of range ({min} to {max})");
            return false;
        }
        return true;
    }

    private static bool IsWholeNumberText(string text)
    {
        string digits = text.StartsWith('-') || text.StartsWith('+') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    private static bool Number(ArgumentResult r, string name, out double value)
    {
        value = 0;
        if (r.Tokens.Count == 0)
        {
            return false;
        }
        string text = r.Tokens[^1].Value;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
        {
            r.AddError($"{name}: '{text}' is not a number");
            return false;
        }
        return true;
    }
}
