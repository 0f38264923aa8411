namespace Glyphcrawl.Engine.Core;

/// <summary>
/// Anything attached to a scene object: behaviours, rigid bodies, colliders, cameras, lights,
/// renderers, audio sources and widgets. Public fields and properties are the values that a scene
/// or template sets; a spawned copy of a template starts from them.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>The host running the scene this component belongs to, or null for a template.</summary>
    public EngineHost? Host => _sceneObject?.Scene?.Host;

    internal bool IsAttached => _sceneObject != null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Clears engine state on a shallow copy, so the copy starts as fresh as its template.</summary>
    internal virtual void ResetForClone() => _sceneObject = null;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>()
        where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>Called on a fresh copy right after cloning from a template, before it joins a scene.</summary>
    protected internal virtual void OnCloned()
    {
    }

    /// <summary>Called when the component's object becomes part of a running scene.</summary>
    internal virtual void OnAttachedToScene(Scene scene)
    {
    }

    /// <summary>Called when the component's object leaves its scene for good.</summary>
    internal virtual void OnRemovedFromScene(Scene scene)
    {
    }

    /// <summary>Called after the object's world pose or active state may have changed.</summary>
    internal virtual void OnHierarchyChanged()
    {
    }
}
