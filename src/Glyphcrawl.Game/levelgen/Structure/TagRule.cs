using Glyphcrawl.Engine.Core;

namespace LevelGenerator.Scripts.Structure;

/// <summary>Where a tag rule stands: below its minimum, between minimum and maximum, or at its maximum.</summary>
public enum RuleStatus
{
    NotSatisfied = 0,
    Satisfied = 1,
    Completed = 2,
}

/// <summary>
/// A level designer's wish for the number of sections bearing <see cref="Tag"/>: at least
/// <see cref="MinAmount"/>, at most <see cref="MaxAmount"/>. Every copy of a level template gets fresh
/// rules whose count starts at 0.
/// </summary>
public class TagRule : ITemplateData
{
    public string Tag = string.Empty;
    public int MinAmount;
    public int MaxAmount;
    private int sectionsPlaced;

    public TagRule()
    {
    }

    public TagRule(string tag, int minAmount, int maxAmount)
    {
        Tag = tag;
        MinAmount = minAmount;
        MaxAmount = maxAmount;
    }

    /// <summary>Placed sections counted for this rule in the current level.</summary>
    public int SectionsPlaced => sectionsPlaced;

    public bool NotSatisfied => sectionsPlaced < MinAmount;

    public bool Satisfied => sectionsPlaced >= MinAmount && sectionsPlaced < MaxAmount;

    public bool Completed => sectionsPlaced >= MinAmount && sectionsPlaced >= MaxAmount;

    private RuleStatus Status => NotSatisfied ? RuleStatus.NotSatisfied : Satisfied ? RuleStatus.Satisfied : RuleStatus.Completed;

    /// <summary>Counts one more placed section.</summary>
    public void PlaceRuleSection() => sectionsPlaced++;

    public object CopyForClone() => new TagRule(Tag, MinAmount, MaxAmount);

    public override string ToString() => $"{Tag} [{MinAmount}..{MaxAmount}] placed {sectionsPlaced} ({Status})";
}
