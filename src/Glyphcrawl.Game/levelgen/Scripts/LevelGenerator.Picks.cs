using System.Numerics;
using Glyphcrawl.Engine.Core;
using LevelGenerator.Scripts.Helpers;
using LevelGenerator.Scripts.Structure;

namespace LevelGenerator.Scripts;

public partial class LevelGenerator
{
    /// <summary>
    /// A section template for a list of candidate tags. In the second half of the build a tag of a rule
    /// still short of its minimum is taken first (one draw); otherwise a tag is chosen among the
    /// candidates that are not completed, then a template bearing it (two draws). Returns null, without
    /// a further draw, when no tag is left or no template bears the chosen tag.
    /// </summary>
    public Section? PickSectionWithTag(List<string> tags)
    {
        if (RulesContainTargetTags(tags) && HalfLevelBuilt)
        {
            TagRule rule = SpecialRules.First(r => r.NotSatisfied && tags.Contains(r.Tag, StringComparer.Ordinal));
            List<Section> forced = TemplatesWithTag(rule.Tag);
            return forced.IsEmpty() ? null : forced.PickOne();
        }
        string? tag = PickFromExcludedTags(tags);
        if (tag == null)
        {
            return null;
        }
        List<Section> matching = TemplatesWithTag(tag);
        return matching.IsEmpty() ? null : matching.PickOne();
    }

    /// <summary>True when a candidate tag is the tag of a rule below its minimum.</summary>
    protected bool RulesContainTargetTags(List<string> tags) =>
        SpecialRules.Any(r => r.NotSatisfied && tags.Contains(r.Tag, StringComparer.Ordinal));

    /// <summary>
    /// One of the candidate tags, repeats dropped and completed rules' tags removed, chosen uniformly
    /// (one draw); null, without a draw, when none is left.
    /// </summary>
    protected string? PickFromExcludedTags(List<string> tags)
    {
        var remaining = new List<string>();
        foreach (string tag in tags)
        {
            if (tag == null || remaining.Contains(tag, StringComparer.Ordinal))
            {
                continue;
            }
            if (SpecialRules.Any(r => r.Completed && string.Equals(r.Tag, tag, StringComparison.Ordinal)))
            {
                continue;
            }
            remaining.Add(tag);
        }
        return remaining.IsEmpty() ? null : remaining.PickOne();
    }

    private List<Section> TemplatesWithTag(string tag) =>
        Sections.Where(s => s != null && s.Tags.Contains(tag, StringComparer.Ordinal)).ToList();

    /// <summary>Authoring aid: a copy of the stock template "SectionTemplate" at the origin, to start a new section from.</summary>
    public void AddSectionTemplate() => SpawnResource(LevelResources.SectionTemplateName);

    /// <summary>Authoring aid: a copy of the stock template "DeadEndTemplate" at the origin, to start a new dead end from.</summary>
    public void AddDeadEndTemplate() => SpawnResource(LevelResources.DeadEndTemplateName);

    private void SpawnResource(string name)
    {
        SceneObject? template = LevelResources.Load(name);
        if (template == null)
        {
            Log.Warning($"No stored template named \"{name}\"");
            return;
        }
        Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
    }
}
