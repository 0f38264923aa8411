using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// Object templates by kind name ("Coin", "KeyRed", "Chest", "Torch", "Trader", "Exit", ...), which level
/// data refers to. Each kind is built once, on first use.
/// </summary>
public interface IPrefabLibrary
{
    /// <summary>The template of <paramref name="kind"/>, or null when the library has no such kind.</summary>
    SceneObject? Get(string kind);

    /// <summary>Every kind the library can build.</summary>
    IReadOnlyCollection<string> Kinds { get; }
}

/// <summary>A library filled with builder functions; templates are built lazily and kept.</summary>
public sealed class PrefabLibrary : IPrefabLibrary
{
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Kinds => _builders.Keys;

    public PrefabLibrary Add(string kind, Func<SceneObject> build)
    {
        _builders[kind] = build;
        _built.Remove(kind);
        return this;
    }

    public SceneObject? Get(string kind)
    {
        if (_built.TryGetValue(kind, out SceneObject? t))
        {
            return t;
        }
        if (!_builders.TryGetValue(kind, out Func<SceneObject>? build))
        {
            return null;
        }
        // Each template's meshes carry their kind of surface, for the character passes.
        t = Render.SurfaceClasses.Classify(build());
        _built[kind] = t;
        return t;
    }
}
