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

    // Lists reused by every overlap test and placement, so that a placement leaves no garbage behind.
    private List<Collider>? _scratchColliders;
    private HashSet<Collider>? _ignoreScratch;
    private List<Section>? _sectionScratch;
    private List<string>? _tagScratch;
    private List<DeadEnd>? _deadEndScratch;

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
        _scratchColliders = null;
        _ignoreScratch = null;
        _sectionScratch = null;
        _tagScratch = null;
        _deadEndScratch = null;
    }

    protected override void OnStart() => Generation();

    // What a build allocates, about (a section is a copy of its template's tree with its colliders).
    private const long BytesPerSection = 48 * 1024;
    private const long BytesPerBuild = 2L * 1024 * 1024;

    /// <summary>Builds the whole level before returning.</summary>
    public void Generation()
    {
        lock (RandomService.SyncRoot)
        {
            // Everything a build allocates stays alive with the level: collections in the middle of it
            // would go over a heap that only grows, making each section of a large level dearer.
            using AllocationBurst burst = AllocationBurst.Begin((long)Math.Max(0, MaxLevelSize) * BytesPerSection + BytesPerBuild);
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
            if (ContainsOrdinal(newSection.Tags, rule.Tag))
            {
                rule.PlaceRuleSection();
                break;
            }
        }
        LevelSize--;
        if (newSection.Bounds != null)
        {
            List<Collider> colliders = ScratchColliders();
            newSection.Bounds.CollectColliders(colliders);
            Obstacles.AddRange(colliders);
            colliders.Clear();
        }
    }

    /// <summary>Records the volumes of a placed dead end as obstacles.</summary>
    public void RegistrerNewDeadEnd(List<Collider> colliders)
    {
        DeadEndColliders.AddRange(colliders);
        Obstacles.AddRange(colliders);
    }

    /// <summary>The generator's reused collider list, emptied (valid until the next call).</summary>
    internal List<Collider> ScratchColliders()
    {
        _scratchColliders ??= new List<Collider>();
        _scratchColliders.Clear();
        return _scratchColliders;
    }

    /// <summary>The non-null dead-end templates, in list order, in a reused list (valid until the next call).</summary>
    internal List<DeadEnd> DeadEndPool()
    {
        _deadEndScratch ??= new List<DeadEnd>();
        _deadEndScratch.Clear();
        foreach (DeadEnd d in DeadEnds)
        {
            if (d != null)
            {
                _deadEndScratch.Add(d);
            }
        }
        return _deadEndScratch;
    }

    /// <summary>Ordinal membership of <paramref name="tag"/> in <paramref name="tags"/>.</summary>
    internal static bool ContainsOrdinal(List<string> tags, string tag)
    {
        if (tags == null)
        {
            // The same complaint as the standard look-up gives.
            return tags!.Contains(tag, StringComparer.Ordinal);
        }
        for (int i = 0; i < tags.Count; i++)
        {
            if (string.Equals(tags[i], tag, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The overlap test: true when the first volume of <paramref name="newSection"/> touches no placed
    /// volume other than those of <paramref name="sectionToIgnore"/>. Touching boxes overlap.
    /// </summary>
    public bool IsSectionValid(Bounds newSection, Bounds? sectionToIgnore)
    {
        List<Collider> own = ScratchColliders();
        newSection.CollectColliders(own);
        if (own.Count == 0)
        {
            return false;
        }
        Box candidate = own[0].WorldBounds;
        HashSet<Collider> ignore = _ignoreScratch ??= new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        ignore.Clear();
        if (sectionToIgnore != null)
        {
            own.Clear();
            sectionToIgnore.CollectColliders(own);
            foreach (Collider c in own)
            {
                ignore.Add(c);
            }
        }
        own.Clear();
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
