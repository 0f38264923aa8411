using Glyphcrawl.Engine.Core;
using LevelGenerator.Scripts.Helpers;

namespace LevelGenerator.Scripts;

/// <summary>
/// At the root of every section template. A placed section grows the level at its exit spots: a further
/// section, chosen by tag, or a dead end.
/// </summary>
public class Section : Behaviour
{
    public List<string> Tags = new();
    public List<string> CreatesTags = new();
    public Exits? Exits;
    public Bounds? Bounds;
    public int DeadEndChance;
    public LevelGenerator? LevelGenerator;
    private int order;

    /// <summary>Depth of the placed section: 1 for the initial section, one more than its parent for every other.</summary>
    public int Order => order;

    /// <summary>The placed section at whose exit spot this one was attached; null for the initial section.</summary>
    public Section? ParentSection { get; private set; }

    /// <summary>Places this candidate: gathers it under the container, registers it and grows its exits.</summary>
    public void Initialize(LevelGenerator levelGenerator, int sourceOrder)
    {
        LevelGenerator = levelGenerator;
        SceneObject.SetParent(levelGenerator.Container, keepWorldPose: true);
        levelGenerator.RegisterNewSection(this);
        order = sourceOrder + 1;
        levelGenerator.Report.AddSection(this);
        GenerateAnnexes();
    }

    /// <summary>
    /// Grows the exit spots, depth first: every spot is finished, with everything that grows from it,
    /// before the next one. The generator runs the growth on an explicit stack, so a deep level does not
    /// depend on the thread's stack size; the order of pieces and draws is that of plain recursion.
    /// </summary>
    protected void GenerateAnnexes()
    {
        List<SceneObject> spots = Exits != null ? Exits.ExitSpots : new List<SceneObject>();
        if (CreatesTags.IsEmpty())
        {
            foreach (SceneObject spot in spots)
            {
                LevelGenerator!.Report.AddOpenExit(this, spot);
            }
            return;
        }
        LevelGenerator!.Grow(this, spots);
    }

    /// <summary>The decision at one exit spot (called by the generator's growth loop).</summary>
    internal void GrowExit(SceneObject exit)
    {
        LevelGenerator gen = LevelGenerator!;
        if (gen.LevelSize < 1)
        {
            gen.Report.ClosedByBudget++;
            PlaceDeadEnd(exit);
        }
        else if (order >= gen.MaxAllowedOrder)
        {
            gen.Report.ClosedByDepth++;
            PlaceDeadEnd(exit);
        }
        else if (RandomService.RollD100(DeadEndChance))
        {
            gen.Report.ClosedByChance++;
            PlaceDeadEnd(exit);
        }
        else
        {
            GenerateSection(exit);
        }
    }

    /// <summary>Tries a section at <paramref name="exit"/>; a candidate that overlaps is destroyed and the exit closed.</summary>
    protected void GenerateSection(SceneObject exit)
    {
        LevelGenerator gen = LevelGenerator!;
        AdvancedExit? advanced = exit.GetComponent<AdvancedExit>();
        Section? candidate = IsAdvancedExit(exit) ? BuildSectionFromExit(advanced!) : BuildSectionFromExit(exit);
        if (candidate == null)
        {
            gen.Report.ClosedNoCandidate++;
            PlaceDeadEnd(exit);
            return;
        }
        if (candidate.Bounds == null || candidate.Bounds.Colliders.Count == 0)
        {
            // No volume to test: the piece cannot be shown to be clear, so it is not placed.
            gen.Report.ClosedNoVolume++;
            candidate.SceneObject.Destroy();
            PlaceDeadEnd(exit);
            return;
        }
        if (gen.IsSectionValid(candidate.Bounds, Bounds))
        {
            candidate.ParentSection = this;
            candidate.Initialize(gen, order);
        }
        else
        {
            gen.Report.ClosedByOverlap++;
            candidate.SceneObject.Destroy();
            PlaceDeadEnd(exit);
        }
    }

    /// <summary>Closes <paramref name="exit"/> with a dead end chosen uniformly; without dead-end templates the exit stays open.</summary>
    protected void PlaceDeadEnd(SceneObject exit)
    {
        LevelGenerator gen = LevelGenerator!;
        List<DeadEnd> pool = gen.DeadEnds.Where(d => d != null).ToList();
        if (pool.IsEmpty())
        {
            gen.Report.AddOpenExit(this, exit);
            return;
        }
        DeadEnd template = pool.PickOne();
        SceneObject copy = Scene.Spawn(template.SceneObject, exit);
        DeadEnd piece = copy.GetComponent<DeadEnd>()!;
        piece.Initialize(gen);
        gen.Report.AddDeadEnd(piece, this);
    }

    protected bool IsAdvancedExit(SceneObject exit) => exit.GetComponent<AdvancedExit>() != null;

    /// <summary>A candidate for a plain exit spot: tags from this section's <see cref="CreatesTags"/>.</summary>
    protected Section? BuildSectionFromExit(SceneObject exit) => SpawnCandidate(LevelGenerator!.PickSectionWithTag(CreatesTags), exit);

    /// <summary>A candidate for an advanced exit: tags from the exit's own list.</summary>
    protected Section? BuildSectionFromExit(AdvancedExit exit) => SpawnCandidate(LevelGenerator!.PickSectionWithTag(exit.CreatesTags), exit.SceneObject);

    private Section? SpawnCandidate(Section? template, SceneObject exit)
    {
        if (template == null)
        {
            return null;
        }
        SceneObject copy = Scene.Spawn(template.SceneObject, exit);
        return copy.GetComponent<Section>();
    }
}
