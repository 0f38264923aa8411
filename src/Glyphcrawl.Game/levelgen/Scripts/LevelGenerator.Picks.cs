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
            TagRule rule = FirstUnsatisfiedRule(tags)!;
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
    protected bool RulesContainTargetTags(List<string> tags) => FirstUnsatisfiedRule(tags) != null;

    private TagRule? FirstUnsatisfiedRule(List<string> tags)
    {
        foreach (TagRule r in SpecialRules)
        {
            if (r.NotSatisfied && ContainsOrdinal(tags, r.Tag))
            {
                return r;
            }
        }
        return null;
    }

    private bool IsCompletedTag(string tag)
    {
        foreach (TagRule r in SpecialRules)
        {
            if (r.Completed && string.Equals(r.Tag, tag, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// One of the candidate tags, repeats dropped and completed rules' tags removed, chosen uniformly
    /// (one draw); null, without a draw, when none is left.
    /// </summary>
    protected string? PickFromExcludedTags(List<string> tags)
    {
        List<string> remaining = _tagScratch ??= new List<string>();
        remaining.Clear();
        foreach (string tag in tags)
        {
            if (tag == null || ContainsOrdinal(remaining, tag))
            {
                continue;
            }
            if (IsCompletedTag(tag))
            {
                continue;
            }
            remaining.Add(tag);
        }
        string? picked = remaining.IsEmpty() ? null : remaining.PickOne();
        remaining.Clear();
        return picked;
    }

    /// <summary>The section templates bearing <paramref name="tag"/>, in list order, in a reused list (valid until the next call).</summary>
    private List<Section> TemplatesWithTag(string tag)
    {
        List<Section> matching = _sectionScratch ??= new List<Section>();
        matching.Clear();
        foreach (Section s in Sections)
        {
            if (s != null && ContainsOrdinal(s.Tags, tag))
            {
                matching.Add(s);
            }
        }
        return matching;
    }

    /// <summary>Authoring aid: a copy of the stock template "SectionTemplate" at the origin, to start a new section from.</summary>
    public void AddSectionTemplate() => SpawnResource(LevelResources.SectionTemplateName);

    /// <summary>Authoring aid: a copy of the stock template "DeadEndTemplate" at the origin, to start a new dead end from.</summary>
    public void AddDeadEndTemplate() => SpawnResource(LevelResources.DeadEndTemplateName);

    private void SpawnResource(string name)
    {
        SceneObject? template = LevelResources.For(Host!).Load(name);
        if (template == null)
        {
            Log.Warning($"No stored template named \"{name}\"");
            return;
        }
        Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
    }
}
