using System.Collections;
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
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Makes a copy of <paramref name="template"/> named after it with "(Clone)" appended.</summary>
    public static SceneObject Clone(SceneObject template)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var componentMap = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(template, null, objectMap, componentMap);
        copy.Name = template.Name + "(Clone)";
        foreach ((Component original, Component clone) in componentMap)
        {
            FixReferences(original, clone, objectMap, componentMap);
        }
        foreach (Component clone in componentMap.Values)
        {
            clone.OnCloned();
        }
        return copy;
    }

    private static SceneObject CopyTree(
        SceneObject src,
        SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objectMap,
        Dictionary<Component, Component> componentMap)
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
        objectMap[src] = dst;
        if (parent != null)
        {
            parent.ChildList.Add(dst);
            dst.SetParentInternal(parent);
        }
        foreach (Component c in src.Components)
        {
            Component cc = c.CloneShallow();
            cc.ResetForClone();
            dst.AddComponent(cc);
            componentMap[c] = cc;
        }
        foreach (SceneObject child in src.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, dst, objectMap, componentMap);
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
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });

    private static void FixReferences(
        Component original,
        Component clone,
        Dictionary<SceneObject, SceneObject> objectMap,
        Dictionary<Component, Component> componentMap)
    {
        foreach (FieldInfo f in FieldsOf(original.GetType()))
        {
            if (f.FieldType.IsValueType)
            {
                continue;
            }
            object? value = f.GetValue(original);
            if (value == null)
            {
                continue;
            }
            object? mapped = MapValue(value, objectMap, componentMap);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(clone, mapped);
            }
        }
    }

    private static object? MapValue(object value, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        switch (value)
        {
            case SceneObject so:
                return objectMap.TryGetValue(so, out SceneObject? m) ? m : so;
            case Transform tr:
                return objectMap.TryGetValue(tr.SceneObject, out SceneObject? mt) ? mt.Transform : tr;
            case Component comp:
                return componentMap.TryGetValue(comp, out Component? mc) ? mc : comp;
            case ITemplateData data:
                return data.CopyForClone();
            case string:
                return value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? e = copy.GetValue(i);
                        if (e != null && !e.GetType().IsValueType)
                        {
                            copy.SetValue(MapValue(e, objectMap, componentMap), i);
                        }
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (object? e in list)
                    {
                        copy.Add(e == null || e.GetType().IsValueType ? e : MapValue(e, objectMap, componentMap));
                    }
                    return copy;
                }
            default:
                return CopyCollection(value, objectMap, componentMap) ?? value;
        }
    }

    private delegate object CollectionCopier(object source, Func<object?, object?> map);

    private static readonly ConcurrentDictionary<Type, CollectionCopier?> Copiers = new();

    /// <summary>
    /// A copy of a dictionary, set, queue or stack from the standard collections, with references into
    /// the template redirected, so copies never share mutable state; null for any other type.
    /// </summary>
    private static object? CopyCollection(object value, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        CollectionCopier? copier = Copiers.GetOrAdd(value.GetType(), static t => MakeCopier(t));
        if (copier == null)
        {
            return null;
        }
        return copier(value, e => e == null || e.GetType().IsValueType ? e : MapValue(e, objectMap, componentMap));
    }

    private static CollectionCopier? MakeCopier(Type t)
    {
        if (!t.IsGenericType)
        {
            return null;
        }
        Type def = t.GetGenericTypeDefinition();
        string? method = def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : def == typeof(HashSet<>) ? nameof(CopyHashSet)
            : def == typeof(Queue<>) ? nameof(CopyQueue)
            : def == typeof(Stack<>) ? nameof(CopyStack)
            : null;
        if (method == null)
        {
            return null;
        }
        MethodInfo m = typeof(Templates).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments());
        return (CollectionCopier)Delegate.CreateDelegate(typeof(CollectionCopier), m);
    }

    private static object CopyDictionary<TKey, TValue>(object source, Func<object?, object?> map)
        where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        foreach (KeyValuePair<TKey, TValue> kv in src)
        {
            copy[(TKey)map(kv.Key)!] = (TValue)map(kv.Value)!;
        }
        return copy;
    }

    private static object CopyHashSet<T>(object source, Func<object?, object?> map)
    {
        var src = (HashSet<T>)source;
        var copy = new HashSet<T>(src.Comparer);
        foreach (T e in src)
        {
            copy.Add((T)map(e)!);
        }
        return copy;
    }

    private static object CopyQueue<T>(object source, Func<object?, object?> map)
    {
        var copy = new Queue<T>();
        foreach (T e in (Queue<T>)source)
        {
            copy.Enqueue((T)map(e)!);
        }
        return copy;
    }

    private static object CopyStack<T>(object source, Func<object?, object?> map)
    {
        // A stack enumerates from the top; push in reverse to keep the order.
        T[] items = ((Stack<T>)source).ToArray();
        var copy = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            copy.Push((T)map(items[i])!);
        }
        return copy;
    }
}
