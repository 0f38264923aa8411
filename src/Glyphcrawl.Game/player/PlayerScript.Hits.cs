using System.Globalization;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Player;

/// <summary>What took the player's lives: one log line each, the last one kept for the run summary, and the mark at the edge of the view.</summary>
public sealed partial class PlayerScript
{
    /// <summary>The mark that shows where a hit came from.</summary>
    public HitMarker? HitMark;

    /// <summary>The tag (or, for an untagged object, the name) of the last thing that took a life or ended the run; null before any.</summary>
    public string? LastHit { get; private set; }

    /// <summary>Records a life taken by <paramref name="by"/> (null: by nothing in the world, such as a potion drunk).</summary>
    private void LifeTaken(SceneObject? by, string what)
    {
        LastHit = what;
        HitSide side = HitSide.InView;
        if (by != null && HitMark != null)
        {
            side = HitMark.Show(by, by.Transform.Position, Caption(what));
        }
        Vector3 p = Transform.Position;
        string where = by == null ? string.Empty : $" {Describe(side)}";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Life lost to {what}{(by != null && by.Name != what ? $" ({by.Name})" : string.Empty)}{where}: {Lives} left, player at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"));
    }

    /// <summary>The kill volume ends the run whatever the lives.</summary>
    private void RunEndedBy(SceneObject by)
    {
        LastHit = HitName(by);
        Vector3 p = Transform.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Run ended by {by.Name}: the player fell out of the level at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"));
    }

    /// <summary>The tag the contact rules read, or the name where the object carries no tag.</summary>
    private static string HitName(SceneObject o) => string.IsNullOrEmpty(o.Tag) || o.Tag == "Untagged" ? o.Name : o.Tag;

    private static string Caption(string what) => what switch
    {
        GameTags.BatEnemy => "Bat",
        GameTags.Enemy => GameTags.Enemy,
        _ => what,
    };

    private static string Describe(HitSide side) => side switch
    {
        HitSide.InView => "in view",
        HitSide.Left => "from the left",
        HitSide.Right => "from the right",
        HitSide.Above => "from above",
        HitSide.Below => "from below",
        _ => "from behind",
    };
}
