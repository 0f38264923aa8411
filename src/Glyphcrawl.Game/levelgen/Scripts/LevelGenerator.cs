using System.Diagnostics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using LevelGenerator.Scripts.Exceptions;
using LevelGenerator.Scripts.Helpers;
using LevelGenerator.Scripts.Structure;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace LevelGenerator.Scripts;

/// <summary>
/// Builds the level when its behaviour first runs: an initial section, then, depth first, a further
/// section or a dead end at every exit spot, within a size budget, a depth limit and each section's
/// dead-end chance. Every choice is drawn from <see cref="RandomService"/>, so a seed rebuilds the
/// same level from the same templates and rules.
/// </summary>
public partial class LevelGenerator : Behaviour
{
    public int Seed;
    public SceneObject? SectionContainer;
    public int MaxLevelSize;
    public int MaxAllowedOrder;
    public List<Section> Sections = new();
    public List<DeadEnd> DeadEnds = new();
    public List<string> InitialSectionTags = new();
    public List<TagRule> SpecialRules = new();

    /// <summary>Answer overlap tests from a uniform grid over the obstacles (same answers as the plain scan, faster on large levels).</summary>
    public bool UseObstacleIndex = true;

    /// <summary>Edge of a grid cell of the obstacle index, in metres.</summary>
    public float ObstacleCellSize = 8f;

    public List<Section> registeredSections = new();
    public List<Collider> DeadEndColliders = new();

    private ObstacleIndex? _obstacles;
    private Stack<GrowthFrame>? _growth;
    private GenerationReport? _report;

    /// <summary>Remaining size budget.</summary>
    public int LevelSize { get; private set; }

    /// <summary>The parent of every piece: <see cref="SectionContainer"/> when set, else this object.</summary>
    public SceneObject Container => SectionContainer ?? SceneObject;

    /// <summary>What the last generation did and why exits were closed (tools and tests; draws nothing).</summary>
    public GenerationReport Report => _report ??= new GenerationReport();

    /// <summary>Bounds colliders of every registered section in placement order, then of every dead end; each once.</summary>
    protected List<Collider> RegisteredColliders
    {
        get
        {
            var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
            var list = new List<Collider>();
            foreach (Section s in registeredSections)
            {
                if (s.Bounds == null)
                {
                    continue;
                }
                foreach (Collider c in s.Bounds.Colliders)
                {
                    if (seen.Add(c))
                    {
                        list.Add(c);
                    }
                }
            }
            foreach (Collider c in DeadEndColliders)
            {
                if (seen.Add(c))
                {
                    list.Add(c);
                }
            }
            return list;
        }
    }

    /// <summary>More sections placed than budget left: the second half of the build.</summary>
    protected bool HalfLevelBuilt => registeredSections.Count > LevelSize;

    protected override void OnCloned()
    {
        base.OnCloned();
        _obstacles = null;
        _growth = null;
        _report = null;
    }

    protected override void OnStart() => Generation();

    /// <summary>Builds the whole level before returning.</summary>
    public void Generation()
    {
        lock (RandomService.SyncRoot)
        {
            _report = new GenerationReport();
            var clock = Stopwatch.StartNew();
            try
            {
                if (Seed != 0)
                {
                    RandomService.SetSeed(Seed);
                }
                else
                {
                    Seed = RandomService.Seed;
                }
                Report.Seed = Seed;
                CheckRuleIntegrity();
                LevelSize = MaxLevelSize;
                _obstacles = new ObstacleIndex(ObstacleCellSize);
                CreateInitialSection();
                DeactivateBounds();
                Report.Completed = true;
            }
            catch (Exception e)
            {
                Report.Error = e.Message;
                throw;
            }
            finally
            {
                Report.GenerationMilliseconds = clock.Elapsed.TotalMilliseconds;
            }
        }
    }

    /// <summary>Raises <see cref="InvalidRuleDeclarationException"/> when two rules name one tag (exact comparison).</summary>
    protected void CheckRuleIntegrity()
    {
        foreach (TagRule rule in SpecialRules)
        {
            int count = SpecialRules.Count(r => string.Equals(r.Tag, rule.Tag, StringComparison.Ordinal));
            if (count >= 2)
            {
                throw new InvalidRuleDeclarationException();
            }
        }
    }

    /// <summary>Places the first section as a child of this object and grows the whole level from it.</summary>
    protected void CreateInitialSection()
    {
        Section? template = PickSectionWithTag(InitialSectionTags);
        if (template == null)
        {
            Report.ClosedNoCandidate++;
            Log.Warning($"Level generator on '{SceneObject.Name}': no section template for the initial tags [{string.Join(", ", InitialSectionTags)}]; the level stays empty");
            return;
        }
        SceneObject copy = Scene.Spawn(template.SceneObject, SceneObject);
        copy.GetComponent<Section>()!.Initialize(this, 0);
    }

    /// <summary>Records a placed section, counts it for the first rule naming one of its tags and lowers the budget.</summary>
    public void RegisterNewSection(Section newSection)
    {
        registeredSections.Add(newSection);
        foreach (TagRule rule in SpecialRules)
        {
            if (newSection.Tags.Contains(rule.Tag, StringComparer.Ordinal))
            {
                rule.PlaceRuleSection();
                break;
            }
        }
        LevelSize--;
        if (newSection.Bounds != null)
        {
            Obstacles.AddRange(newSection.Bounds.Colliders);
        }
    }

    /// <summary>Records the volumes of a placed dead end as obstacles.</summary>
    public void RegistrerNewDeadEnd(List<Collider> colliders)
    {
        DeadEndColliders.AddRange(colliders);
        Obstacles.AddRange(colliders);
    }

    /// <summary>
    /// The overlap test: true when the first volume of <paramref name="newSection"/> touches no placed
    /// volume other than those of <paramref name="sectionToIgnore"/>. Touching boxes overlap.
    /// </summary>
    public bool IsSectionValid(Bounds newSection, Bounds? sectionToIgnore)
    {
        List<Collider> own = newSection.Colliders;
        if (own.Count == 0)
        {
            return false;
        }
        Box candidate = own[0].WorldBounds;
        var ignore = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        if (sectionToIgnore != null)
        {
            foreach (Collider c in sectionToIgnore.Colliders)
            {
                ignore.Add(c);
            }
        }
        if (UseObstacleIndex)
        {
            return !Obstacles.AnyOverlap(candidate, ignore);
        }
        foreach (Collider obstacle in RegisteredColliders)
        {
            if (!ignore.Contains(obstacle) && obstacle.WorldBounds.Intersects(candidate))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Switches off every bounds collider of the level, so they never hinder play.</summary>
    protected void DeactivateBounds()
    {
        foreach (Collider c in RegisteredColliders)
        {
            c.Enabled = false;
        }
    }

    private ObstacleIndex Obstacles => _obstacles ??= new ObstacleIndex(ObstacleCellSize);

    /// <summary>Runs the depth-first growth of <paramref name="section"/>'s exit spots (see <see cref="Section"/>).</summary>
    internal void Grow(Section section, List<SceneObject> exitSpots)
    {
        _growth ??= new Stack<GrowthFrame>();
        bool outermost = _growth.Count == 0;
        _growth.Push(new GrowthFrame(section, exitSpots));
        if (!outermost)
        {
            // An enclosing loop is running: it takes this section's spots next, before its own remaining ones.
            return;
        }
        try
        {
            while (_growth.Count > 0)
            {
                GrowthFrame top = _growth.Peek();
                if (top.Next >= top.Spots.Count)
                {
                    _growth.Pop();
                    continue;
                }
                SceneObject exit = top.Spots[top.Next++];
                top.Section.GrowExit(exit);
            }
        }
        finally
        {
            _growth.Clear();
        }
    }

    private sealed class GrowthFrame(Section section, List<SceneObject> spots)
    {
        public Section Section { get; } = section;

        public List<SceneObject> Spots { get; } = spots;

        public int Next { get; set; }
    }
}
