using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The keys column of the help's table, written from the player's current keys (<see cref="ControlBindings"/>)
/// whenever they change, in both languages.
/// </summary>
public sealed class HelpText : Behaviour
{
    /// <summary>One row of the table: its two labels and how to write the keys from the bindings.</summary>
    public sealed record Row(TextLabel English, TextLabel Russian, Func<ControlBindings, bool, string> Text);

    public List<Row> Rows = new();

    /// <summary>Characters a row may take before it is cut.</summary>
    public int Columns = 48;

    private int _shownVersion = -1;

    protected override void OnFrame()
    {
        ControlBindings bindings = ControlBindings.For(Host!);
        if (bindings.Version == _shownVersion)
        {
            return;
        }
        _shownVersion = bindings.Version;
        foreach (Row row in Rows)
        {
            row.English.Text = TextWrap.Cut(row.Text(bindings, false), Columns);
            row.Russian.Text = TextWrap.Cut(row.Text(bindings, true), Columns);
        }
    }
}
