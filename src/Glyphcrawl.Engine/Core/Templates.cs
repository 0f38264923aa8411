using System.Collections.Concurrent;
using System.Reflection;

namespace Glyphcrawl.Engine.Core;

/// <summary>A plain data value held by a component that every copy of a template must own separately.</summary>
public interface ITemplateData
{
    /// <summary>A fresh copy carrying the same designer values (run-time counters start anew).</summary>
    object CopyForClone();
}

/// <summary>
/// Copies of templates. A template is a scene object tree that belongs to no scene. A copy gets every
/// component with the template's field values; references that point inside the template tree are
/// redirected to the copy's own objects, lists and arrays are copied, and engine state starts fresh.
/// </summary>
public static class Templates
{
    /// <summary>Per component type: the fields whose values a copy may have to redirect or copy, in declaration order.</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Per runtime type of a field value: how a copy treats it.</summary>
    private static readonly ConcurrentDictionary<Type, ValueCopier> Copiers = new();

    /// <summary>The maps of one copy, kept per thread between copies so that a copy allocates no maps of its own.</summary>
    [ThreadStatic]
    private static CloneMaps? _spareMaps;

    /// <summary>Makes a copy of <paramref name="template"/> named after it with "(Clone)" appended.</summary>
    public static SceneObject Clone(SceneObject template)
    {
        // A copy made from inside another (a data value copying itself) takes fresh maps.
        CloneMaps maps = _spareMaps ?? new CloneMaps();
        _spareMaps = null;
        try
        {
            SceneObject copy = CopyTree(template, null, maps);
            copy.Name = template.Name + "(Clone)";
            List<(Component Original, Component Clone)> pairs = maps.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                FixReferences(pairs[i].Original, pairs[i].Clone, maps);
            }
            for (int i = 0; i < pairs.Count; i++)
            {
                pairs[i].Clone.OnCloned();
            }
            return copy;
        }
        finally
        {
            maps.Clear();
            _spareMaps = maps;
        }
    }

    /// <summary>
    /// A stand-in for <paramref name="source"/>: a copy of its whole tree (parts whose destruction was
    /// requested included) with only the components that <paramref name="keep"/> accepts, named after it
    /// with "(Stand-in)" appended. It shows an object that is gone, for instance in a replay.
    /// </summary>
    public static SceneObject CloneStandIn(SceneObject source, Predicate<Component> keep)
    {
        var maps = new CloneMaps();
        SceneObject copy = CopyStandIn(source, null, maps, keep);
        copy.Name = source.Name + "(Stand-in)";
        foreach ((Component original, Component clone) in maps.Pairs)
        {
            FixReferences(original, clone, maps);
        }
        foreach ((_, Component clone) in maps.Pairs)
        {
            clone.OnCloned();
        }
        return copy;
    }

    private static SceneObject CopyStandIn(SceneObject src, SceneObject? parent, CloneMaps maps, Predicate<Component> keep)
    {
        var dst = new SceneObject(src.Name, src.Tag);
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        maps.Objects[src] = dst;
        if (parent != null)
        {
            parent.AddChildInternal(dst);
            dst.SetParentInternal(parent);
        }
        foreach (Component c in src.Components)
        {
            if (keep(c))
            {
                Component cc = c.CloneShallow();
                cc.ResetForClone();
                dst.AddComponent(cc);
                maps.Components[c] = cc;
                maps.Pairs.Add((c, cc));
            }
        }
        foreach (SceneObject child in src.ChildList)
        {
            CopyStandIn(child, dst, maps, keep);
        }
        return dst;
    }

    private sealed class CloneMaps
    {
        public readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);

        /// <summary>Every copied component with its original, in copy order.</summary>
        public readonly List<(Component Original, Component Clone)> Pairs = new();

        public void Clear()
        {
            Objects.Clear();
            Components.Clear();
            Pairs.Clear();
        }
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, CloneMaps maps)
    {
        var dst = new SceneObject(src.Name, src.Tag);
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }
        dst.SurvivesSceneLoad = src.SurvivesSceneLoad;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        maps.Objects[src] = dst;
        if (parent != null)
        {
            parent.AddChildInternal(dst);
            dst.SetParentInternal(parent);
        }
        IReadOnlyList<Component> components = src.Components;
        dst.ReserveComponents(components.Count);
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            Component cc = c.CloneShallow();
            cc.ResetForClone();
            dst.AddComponent(cc);
            maps.Components[c] = cc;
            maps.Pairs.Add((c, cc));
        }
        List<SceneObject> children = src.ChildList;
        int live = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                live++;
            }
        }
        dst.ReserveChildren(live);
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                CopyTree(children[i], dst, maps);
            }
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        for (Type? cur = type; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Values that a copy can only keep as they are need no visit.
                if (!f.FieldType.IsValueType && !KeptAsIs(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// True for a declared type whose every value a copy keeps unchanged: strings, and sealed types that
    /// are none of the kinds redirected or copied (objects, transforms, components, data values, arrays,
    /// standard collections).
    /// </summary>
    private static bool KeptAsIs(Type t)
    {
        if (t == typeof(string))
        {
            return true;
        }
        if (!t.IsSealed || t.IsArray || t == typeof(SceneObject) || t == typeof(Transform) ||
            typeof(Component).IsAssignableFrom(t) || typeof(ITemplateData).IsAssignableFrom(t))
        {
            return false;
        }
        return ValueCopier.For(t).Kind == CopyKind.Keep;
    }

    private static void FixReferences(Component original, Component clone, CloneMaps maps)
    {
        FieldInfo[] fields = FieldsOf(original.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            FieldInfo f = fields[i];
            object? value = f.GetValue(original);
            if (value == null)
            {
                continue;
            }
            object? mapped = MapValue(value, maps);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(clone, mapped);
            }
        }
    }

    private static object? MapValue(object value, CloneMaps maps)
    {
        switch (value)
        {
            case SceneObject so:
                return maps.Objects.TryGetValue(so, out SceneObject? m) ? m : so;
            case Transform tr:
                return maps.Objects.TryGetValue(tr.SceneObject, out SceneObject? mt) ? mt.Transform : tr;
            case Component comp:
                return maps.Components.TryGetValue(comp, out Component? mc) ? mc : comp;
            case ITemplateData data:
                return data.CopyForClone();
            case string:
                return value;
            case Array array:
                return CopyArray(array, maps);
            default:
                {
                    ValueCopier copier = Copiers.GetOrAdd(value.GetType(), static t => ValueCopier.For(t));
                    return copier.Kind == CopyKind.Keep ? value : copier.Copy!(value, maps);
                }
        }
    }

    /// <summary>An element of a copied array or collection: values of value types as they are, references mapped.</summary>
    private static object? MapElement(object? e, CloneMaps maps) =>
        e == null || e.GetType().IsValueType ? e : MapValue(e, maps);

    private static Array CopyArray(Array array, CloneMaps maps)
    {
        var copy = (Array)array.Clone();
        Type? element = array.GetType().GetElementType();
        if (element == null || element.IsValueType || element == typeof(string))
        {
            // Elements a copy keeps as they are.
            return copy;
        }
        if (copy is object?[] refs)
        {
            for (int i = 0; i < refs.Length; i++)
            {
                refs[i] = MapElement(refs[i], maps);
            }
            return copy;
        }
        // Arrays of several dimensions: element by element.
        foreach (int[] index in Indices(copy))
        {
            copy.SetValue(MapElement(copy.GetValue(index), maps), index);
        }
        return copy;
    }

    private static IEnumerable<int[]> Indices(Array a)
    {
        if (a.Length == 0)
        {
            yield break;
        }
        int[] idx = new int[a.Rank];
        for (int d = 0; d < a.Rank; d++)
        {
            idx[d] = a.GetLowerBound(d);
        }
        while (true)
        {
            yield return (int[])idx.Clone();
            int k = a.Rank - 1;
            while (k >= 0 && ++idx[k] > a.GetUpperBound(k))
            {
                idx[k] = a.GetLowerBound(k);
                k--;
            }
            if (k < 0)
            {
                yield break;
            }
        }
    }

    private enum CopyKind
    {
        /// <summary>The copy keeps the value itself.</summary>
        Keep,

        /// <summary>The copy gets its own collection with the elements mapped.</summary>
        Collection,
    }

    private delegate object CollectionCopier(object source, CloneMaps maps);

    private sealed class ValueCopier
    {
        private static readonly ValueCopier KeepValue = new(CopyKind.Keep, null);

        private ValueCopier(CopyKind kind, CollectionCopier? copy)
        {
            Kind = kind;
            Copy = copy;
        }

        public CopyKind Kind { get; }

        public CollectionCopier? Copy { get; }

        /// <summary>
        /// A copier for a list, dictionary, set, queue or stack from the standard collections (their
        /// references into the template redirected, so copies never share mutable state); any other type is kept.
        /// </summary>
        public static ValueCopier For(Type t)
        {
            if (!t.IsGenericType || t.IsGenericTypeDefinition)
            {
                return KeepValue;
            }
            Type def = t.GetGenericTypeDefinition();
            string? method = def == typeof(List<>) ? nameof(CopyList)
                : def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
                : def == typeof(HashSet<>) ? nameof(CopyHashSet)
                : def == typeof(Queue<>) ? nameof(CopyQueue)
                : def == typeof(Stack<>) ? nameof(CopyStack)
                : null;
            if (method == null)
            {
                return KeepValue;
            }
            MethodInfo m = typeof(Templates).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments());
            return new ValueCopier(CopyKind.Collection, (CollectionCopier)Delegate.CreateDelegate(typeof(CollectionCopier), m));
        }
    }

    /// <summary>True when no element of type <typeparamref name="T"/> can need mapping, so elements are copied as they are.</summary>
    private static class Plain<T>
    {
        public static readonly bool Value = typeof(T).IsValueType || KeptAsIs(typeof(T));
    }

    private static object CopyList<T>(object source, CloneMaps maps)
    {
        var src = (List<T>)source;
        var copy = new List<T>(src.Count);
        if (Plain<T>.Value)
        {
            copy.AddRange(src);
            return copy;
        }
        foreach (T e in src)
        {
            copy.Add((T)MapElement(e, maps)!);
        }
        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object source, CloneMaps maps)
        where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        foreach (KeyValuePair<TKey, TValue> kv in src)
        {
            copy[Plain<TKey>.Value ? kv.Key : (TKey)MapElement(kv.Key, maps)!] = Plain<TValue>.Value ? kv.Value : (TValue)MapElement(kv.Value, maps)!;
        }
        return copy;
    }

    private static object CopyHashSet<T>(object source, CloneMaps maps)
    {
        var src = (HashSet<T>)source;
        var copy = new HashSet<T>(src.Comparer);
        foreach (T e in src)
        {
            copy.Add(Plain<T>.Value ? e : (T)MapElement(e, maps)!);
        }
        return copy;
    }

    private static object CopyQueue<T>(object source, CloneMaps maps)
    {
        var copy = new Queue<T>();
        foreach (T e in (Queue<T>)source)
        {
            copy.Enqueue(Plain<T>.Value ? e : (T)MapElement(e, maps)!);
        }
        return copy;
    }

    private static object CopyStack<T>(object source, CloneMaps maps)
    {
        // A stack enumerates from the top; push in reverse to keep the order.
        T[] items = ((Stack<T>)source).ToArray();
        var copy = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            copy.Push(Plain<T>.Value ? items[i] : (T)MapElement(items[i], maps)!);
        }
        return copy;
    }
}
