using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace LevelGenerator.Scripts;

/// <summary>A placed piece as the designers' tools show it.</summary>
public sealed record PlacedPiece(string Template, int Order, Vector3 Position, float Yaw, int Parent, SceneObject Object);

/// <summary>An exit spot left without a piece.</summary>
public sealed record OpenExitSpot(int Section, string Exit, Vector3 Position, SceneObject Object);

/// <summary>
/// What a generation did: every placed section and dead end, the exit spots left open and why exits
/// were closed. It only records; it takes no part in any choice.
/// </summary>
public sealed class GenerationReport
{
    private readonly Dictionary<Section, int> _sectionIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>The seed in effect.</summary>
    public int Seed { get; internal set; }

    /// <summary>True when generation ran to its end.</summary>
    public bool Completed { get; internal set; }

    /// <summary>The message of the error that ended generation, if one did.</summary>
    public string? Error { get; internal set; }

    public double GenerationMilliseconds { get; internal set; }

    public List<PlacedPiece> Sections { get; } = new();

    public List<PlacedPiece> DeadEnds { get; } = new();

    public List<OpenExitSpot> OpenExits { get; } = new();

    /// <summary>Exits closed because the budget was spent.</summary>
    public int ClosedByBudget { get; internal set; }

    /// <summary>Exits closed because their section was at the depth limit.</summary>
    public int ClosedByDepth { get; internal set; }

    /// <summary>Exits closed by the section's dead-end chance.</summary>
    public int ClosedByChance { get; internal set; }

    /// <summary>Exits closed because the candidate overlapped a placed piece.</summary>
    public int ClosedByOverlap { get; internal set; }

    /// <summary>Exits closed because no template could be picked (every tag completed, or no template with the tag).</summary>
    public int ClosedNoCandidate { get; internal set; }

    /// <summary>Exits closed because the candidate had no overlap volume to test.</summary>
    public int ClosedNoVolume { get; internal set; }

    internal void AddSection(Section s)
    {
        int parent = s.ParentSection != null && _sectionIndex.TryGetValue(s.ParentSection, out int p) ? p : -1;
        _sectionIndex[s] = Sections.Count;
        Sections.Add(new PlacedPiece(TemplateName(s.SceneObject), s.Order, s.Transform.Position, s.Transform.EulerAngles.Y, parent, s.SceneObject));
    }

    internal void AddDeadEnd(DeadEnd d, Section from)
    {
        int parent = _sectionIndex.TryGetValue(from, out int p) ? p : -1;
        DeadEnds.Add(new PlacedPiece(TemplateName(d.SceneObject), from.Order, d.Transform.Position, d.Transform.EulerAngles.Y, parent, d.SceneObject));
    }

    internal void AddOpenExit(Section from, SceneObject exit)
    {
        int index = _sectionIndex.TryGetValue(from, out int p) ? p : -1;
        OpenExits.Add(new OpenExitSpot(index, exit.Name, exit.Transform.Position, exit));
    }

    private static string TemplateName(SceneObject o) =>
        o.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? o.Name[..^"(Clone)".Length] : o.Name;
}
