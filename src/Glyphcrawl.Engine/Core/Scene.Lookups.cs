namespace Glyphcrawl.Engine.Core;

/// <summary>The scene's registries of component kinds and its look-ups by name, tag, path and type.</summary>
public sealed partial class Scene
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _registries = new();

    /// <summary>Components of one kind that registered themselves with this scene, in registration order.</summary>
    public List<T> Registered<T>()
        where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out object? list))
        {
            list = new List<T>();
            _registries[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    public void Register<T>(T item)
        where T : class => Registered<T>().Add(item);

    public void Unregister<T>(T item)
        where T : class => Registered<T>().Remove(item);

    /// <summary>
    /// First active object with this name; a name with '/' is a path ("Rig/Head/Eye"):
    /// the first segment names any object, the rest its descendants.
    /// </summary>
    public SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            SceneObject? head = Find(name[..slash]);
            SceneObject? found = head?.FindChild(name[(slash + 1)..]);
            return found != null && found.ActiveInHierarchy ? found : null;
        }
        if (_byName.TryGetValue(name, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>First active object bearing <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>Every active object bearing <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    result.Add(o);
                }
            }
        }
        return result;
    }

    /// <summary>First component of type T on an active object of the scene, in hierarchy order.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (SceneObject root in _roots)
        {
            T? found = FindIn<T>(root);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindComponents<T>()
        where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component of type T on active objects, in hierarchy order: a caller that keeps the list allocates nothing.</summary>
    public void FindComponents<T>(List<T> into)
        where T : class
    {
        into.Clear();
        foreach (SceneObject root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.CollectComponents(into, includeInactive: false);
            }
        }
    }

    private static T? FindIn<T>(SceneObject o)
        where T : class
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return null;
        }
        T? own = o.GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (SceneObject c in o.ChildList)
        {
            T? f = FindIn<T>(c);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Every object in the scene, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (SceneObject r in _roots)
        {
            yield return r;
            foreach (SceneObject d in r.Descendants())
            {
                yield return d;
            }
        }
    }

    internal void Rename(SceneObject obj, string oldName, string newName)
    {
        Unindex(_byName, oldName, obj);
        Index(_byName, newName, obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        Unindex(_byTag, oldTag, obj);
        Index(_byTag, newTag, obj);
    }

    private static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject obj)
    {
        if (!map.TryGetValue(key, out List<SceneObject>? list))
        {
            list = new List<SceneObject>(1);
            map[key] = list;
        }
        list.Add(obj);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject obj)
    {
        if (map.TryGetValue(key, out List<SceneObject>? list))
        {
            list.Remove(obj);
        }
    }
}
