using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace LittleWheels.Engine;

/// <summary>
/// Deep copy of a hierarchy with every component field. References into the copied hierarchy point to the
/// copies; references outside it are kept; [Serializable] data classes are copied by value; fields marked
/// [NonSerialized] and delegates start fresh.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed '{template.name}'");
        bool live = parent is null || !parent._owner.isTemplate;
        Runtime? rt = live ? Runtime.Current : null;
        rt?.Lifecycle.BeginBatch();
        try
        {
            var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component src, Component dst)>();
            SceneObject root = CopyTree(template, parent, live, objects, pairs);
            root.name = template.name + "(Clone)";
            if (parent is null) root.transform.CopyLocal(template.transform);
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
            var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach ((Component src, Component dst) in pairs) CopyFields(src, dst, objects, visited);
            if (live) RecomputeActive(root);
            foreach ((Component src, Component dst) in pairs)
            {
                try
                {
                    dst.OnCloned(src);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Cloning {dst.GetType().Name} on '{dst.gameObject.name}'");
                }
            }
            if (live)
            {
                foreach ((Component _, Component dst) in pairs) rt!.Lifecycle.ComponentAdded(dst);
            }
            return root;
        }
        finally
        {
            rt?.Lifecycle.EndBatch();
        }
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, bool live, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        SceneObject dst = SceneObject.CreateBlankLike(src, parent, live);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocal(src.transform);
        foreach (Component c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy._owner = dst;
            copy._enabled = c._enabled;
            dst._components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (Transform child in src.transform._children.ToArray())
        {
            if (child._owner._destroyed) continue;
            CopyTree(child._owner, dst.transform, live, map, pairs);
        }
        return dst;
    }

    private static void RecomputeActive(SceneObject o)
    {
        o._activeInHierarchy = o.ComputeActiveInHierarchy();
        foreach (Transform c in o.transform._children) RecomputeActive(c._owner);
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (Type? x = type; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        foreach (FieldInfo f in FieldsOf(src.GetType()))
        {
            object? v = f.GetValue(src);
            if (f.IsInitOnly)
            {
                // Readonly collections keep the new instance's container and receive copied content.
                object? target = f.GetValue(dst);
                CopyInto(v, target, map, visited);
                continue;
            }
            f.SetValue(dst, MapValue(v, map, visited));
        }
    }

    private static void CopyInto(object? src, object? target, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        if (src is null || target is null || ReferenceEquals(src, target)) return;
        if (src is IList sl && target is IList tl && !target.GetType().IsArray)
        {
            tl.Clear();
            foreach (object? e in sl) tl.Add(MapValue(e, map, visited));
        }
        else if (IsDataClass(src.GetType()) && src.GetType() == target.GetType())
        {
            CopyFields(src, target, map, visited);
        }
    }

    private static bool IsDataClass(Type t) =>
        t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false) &&
        t != typeof(string) && !t.IsArray;

    private static object? MapValue(object? v, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out object? m) ? m : eo;
            case string:
                return v;
        }
        Type t = v.GetType();
        if (t.IsValueType) return v;
        if (visited.TryGetValue(v, out object? done)) return done;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            visited[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), map, visited), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            visited[v] = list;
            foreach (object? e in (IList)v) list.Add(MapValue(e, map, visited));
            return list;
        }
        if (IsDataClass(t))
        {
            object copy = t.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
            visited[v] = copy;
            CopyFields(v, copy, map, visited);
            return copy;
        }
        return v; // shared assets and anything else are kept by reference
    }
}
