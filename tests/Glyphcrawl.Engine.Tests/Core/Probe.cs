using System.Collections;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

/// <summary>A record of engine moments shared by probes (a template's copies write into the same one).</summary>
public sealed class Journal : IEnumerable<string>
{
    private readonly List<string> _entries = new();

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public IEnumerator<string> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Writes every engine moment it sees into a shared journal, as "name:moment@frame".</summary>
public class Probe : Behaviour
{
    public Journal Journal = new();

    public Action<Probe>? OnFrameDo;

    public Action<Probe>? OnPhysicsDo;

    public Action<Probe>? OnStartDo;

    public Action<Probe>? OnLoadDo;

    private void Note(string moment) => Journal.Add($"{Name}:{moment}@{Host?.Clock.FrameCount ?? -1}");

    protected internal override void OnLoad()
    {
        Note("load");
        OnLoadDo?.Invoke(this);
    }

    protected internal override void OnActivated() => Note("activated");

    protected internal override void OnDeactivated() => Note("deactivated");

    protected internal override void OnStart()
    {
        Note("start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        Note("physics");
        OnPhysicsDo?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Note("frame");
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnAfterFrame() => Note("after");

    protected internal override void OnDestroyed() => Note("destroyed");

    /// <summary>The moments seen by the object named <paramref name="name"/>, without frame numbers.</summary>
    public static List<string> Moments(IEnumerable<string> journal, string name) =>
        journal.Where(e => e.StartsWith(name + ":", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..e.IndexOf('@')]).ToList();

    /// <summary>Starts a sequence that notes each step with the given label.</summary>
    public Sequence Run(IEnumerator routine) => StartSequence(routine);
}
