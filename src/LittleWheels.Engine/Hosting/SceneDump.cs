/*
 * Walks the live scene graph depth first and turns it into one flat JSON array, where nesting
 * shows in each entry's path. Both Dump overloads choose starting objects and hand them to Add,
 * which writes an entry and then recurses into the children. For each component, Fields and Value
 * call each other through reflection to expand field values, bounded by MaxDepth, MaxItems and a
 * set of the objects being expanded. References to scene objects, components and assets become
 * short descriptions, which keeps one component's fields from pulling in the rest of the scene.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.UI;

namespace LittleWheels.Engine.Hosting;

/// <summary>
/// Every active object of the loaded scenes as JSON: its path, its components by class name with their fields
/// (public and kept-by-cloning ones), world position, rotation, scale, and sprite, collider and UI bounds. Testers
/// find a component by its class name without knowing object names.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// A component's own fields are at depth 1, so objects and collections expand down to depth 4
    /// and become "…" at depth 5. Simple values are written at any depth.
    /// </summary>
    private const int MaxDepth = 4;
    private const int MaxItems = 64;

    /// <summary>
    /// Reflection runs once per type. The weak keys do not keep a type alive, even though the
    /// cached fields refer back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static JsonArray Dump(Runtime rt)
    {
        var list = new JsonArray();
        foreach (Scene scene in rt.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects) Add(list, root, "", scene.name);
        }
        return list;
    }

    /// <summary>Only the object at <paramref name="path"/> (names from the root, joined by '/') and what is under it;
    /// empty when no active object has that path.</summary>
    public static JsonArray Dump(Runtime rt, string path)
    {
        var list = new JsonArray();
        string[] names = path.Split('/');
        foreach (Scene scene in rt.Scenes.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                // A mismatch moves on to the next root, so several roots may share a name and each
                // gets its turn.
                if (root.IsDestroyed || !root.ActiveInHierarchy || root.name != names[0]) continue;
                SceneObject? o = root;
                string parent = "";
                for (int i = 1; i < names.Length && o is not null; i++)
                {
                    // The parent path trails the object by one name: for "A/B/C" it is "A" when B
                    // is looked up and "A/B" when C is.
                    parent = parent.Length == 0 ? o.name : parent + "/" + o.name;
                    // The first active child with the name is taken without backtracking; if it
                    // lacks the next name, a later sibling of the same name is not tried.
                    o = o.Transform.Children.Select(c => c.GameObject).FirstOrDefault(c => !c.IsDestroyed && c.ActiveInHierarchy && c.name == names[i]);
                }
                if (o is null) continue;
                Add(list, o, parent, scene.name);
                return list;
            }
        }
        return list;
    }

    /// <summary>Dumped entries whose object has a component of this class name.</summary>
    public static IEnumerable<JsonObject> WithComponent(JsonArray dump, string className) =>
        dump.OfType<JsonObject>().Where(o => o["components"] is JsonArray cs && cs.OfType<JsonObject>().Any(c => (string?)c["type"] == className));

    /// <summary>The path of an object: names from the root, joined by '/'.</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent) parts.Add(t.GameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static void Add(JsonArray list, SceneObject o, string parentPath, string sceneName)
    {
        // Returning here drops the whole subtree, since children are reached only through their
        // parent's entry.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        string path = parentPath.Length == 0 ? o.name : parentPath + "/" + o.name;
        Transform t = o.Transform;
        var entry = new JsonObject
        {
            ["path"] = path,
            ["scene"] = sceneName,
            ["tag"] = o.tag,
            ["position"] = Vec(t.Position),
            ["rotation"] = Num(t.EulerAngles.Z),
            ["scale"] = Vec(t.LossyScale),
        };
        if (o.isHidden) entry["hidden"] = true;
        var comps = new JsonArray();
        JsonArray? colliders = null;
        foreach (Component c in o.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var jc = new JsonObject
            {
                ["type"] = c.GetType().Name,
                ["enabled"] = c.Enabled,
                ["fields"] = Fields(c, 0, new HashSet<object>(ReferenceEqualityComparer.Instance)),
            };
            comps.Add(jc);
            switch (c)
            {
                // An object has one spriteBounds value, written only when a sprite is set, whereas
                // collider bounds gather in an array because several colliders may sit on one
                // object.
                case SpriteRenderer sr when sr.sprite is not null:
                    entry["spriteBounds"] = BoundsJson(sr.Bounds);
                    break;
                case Collider2D col:
                    (colliders ??= new JsonArray()).Add(BoundsJson(col.Bounds));
                    break;
                case RectTransform rtf:
                    entry["uiBounds"] = BoundsJson(rtf.WorldBounds);
                    break;
            }
        }
        entry["components"] = comps;
        if (colliders is not null) entry["colliderBounds"] = colliders;
        list.Add(entry);
        foreach (Transform child in t.Children) Add(list, child.GameObject, path, sceneName);
    }

    private static JsonObject Fields(object target, int depth, HashSet<object> visiting)
    {
        var obj = new JsonObject();
        if (!visiting.Add(target)) return obj;
        foreach (FieldInfo f in FieldsOf(target.GetType()))
        {
            object? v;
            try
            {
                v = f.GetValue(target);
            }
            catch (Exception e) when (e is FieldAccessException or TargetException or NotSupportedException)
            {
                // A field that cannot be read is left out, and the rest of the component is still
                // dumped.
                continue;
            }
            // Base class fields come first, so when a derived class has a field of the same name,
            // its value replaces the base one.
            obj[NameOf(f)] = Value(v, depth + 1, visiting);
        }
        // Taking the object out again leaves only the current chain of ancestors in the set, so
        // two fields holding the same object both show it in full.
        visiting.Remove(target);
        return obj;
    }

    // Auto-property backing fields read as the property's name.
    private static string NameOf(FieldInfo f)
    {
        string n = f.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>', StringComparison.Ordinal);
            // For "<Speed>k__BackingField" the closing bracket is at 6 and the slice gives
            // "Speed"; a name starting with "<>" has it at 1 and stays whole.
            if (end > 1) return n[1..end];
        }
        return n;
    }

    /// <summary>Fields the cloner copies: instance fields below the engine's base classes, not [NonSerialized].</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        var chain = new List<Type>();
        // Collects the type and its bases one by one because reflection on a derived type does not
        // return the private fields of its bases.
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType) chain.Add(k);
        chain.Reverse();
        foreach (Type k in chain)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Simple values and engine references are settled in the switch, before the depth check; what
    /// falls through is a collection or an object to expand.
    /// </summary>
    private static JsonNode? Value(object? v, int depth, HashSet<object> visiting)
    {
        switch (v)
        {
            case null: return null;
            case string s: return s;
            case bool b: return b;
            case float f: return Num(f);
            // JSON has no number for NaN or infinity, so those are written as text.
            case double d: return double.IsFinite(d) ? JsonValue.Create(Math.Round(d, 5)) : JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            case int i: return i;
            case long l: return l;
            case short or byte or ushort or sbyte: return Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            // Decimal holds the full ulong range, which a conversion to long would overflow.
            case uint or ulong: return Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture);
            case decimal m: return m;
            case Enum e: return e.ToString();
            case Vector2 v2: return new JsonArray(Num(v2.X), Num(v2.Y));
            case Vector3 v3: return Vec(v3);
            case Vector4 v4: return new JsonArray(Num(v4.X), Num(v4.Y), Num(v4.Z), Num(v4.W));
            case Quaternion q: return Num(Rotation.ToEuler(q).Z);
            case Color c: return new JsonArray(Num(c.R), Num(c.G), Num(c.B), Num(c.A));
            case Bounds bo: return BoundsJson(bo);
            case Rect r: return new JsonObject { ["x"] = Num(r.X), ["y"] = Num(r.Y), ["width"] = Num(r.Width), ["height"] = Num(r.Height) };
            case SceneObject so: return new JsonObject { ["object"] = so.IsDestroyed ? "(destroyed)" : PathOf(so) };
            case Component co: return new JsonObject { ["component"] = co.GetType().Name, ["object"] = co.IsDestroyed ? "(destroyed)" : PathOf(co.GameObject) };
            case Asset a: return new JsonObject { ["asset"] = a.GetType().Name, ["name"] = a.name, ["path"] = a.ResourcePath };
            case Delegate: return null;
            case Type ty: return ty.Name;
        }
        if (depth > MaxDepth) return "…";
        // Must come before the sequence test, because a dictionary is also enumerable. Entries
        // past MaxItems are dropped without a marker, and keys that convert to the same text keep
        // the later value.
        if (v is IDictionary dict)
        {
            var o = new JsonObject();
            int n = 0;
            foreach (DictionaryEntry de in dict)
            {
                if (n++ >= MaxItems) break;
                o[Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = Value(de.Value, depth + 1, visiting);
            }
            return o;
        }
        // Collections do not enter the visiting set, so a list that contains itself is stopped by
        // the depth limit. With 100 items the array gets 64 values and a closing "…".
        if (v is IEnumerable seq)
        {
            var arr = new JsonArray();
            int n = 0;
            foreach (object? item in seq)
            {
                if (n++ >= MaxItems)
                {
                    arr.Add("…");
                    break;
                }
                arr.Add(Value(item, depth + 1, visiting));
            }
            return arr;
        }
        Type type = v.GetType();
        // Remaining platform types are shown as their text, which avoids reflecting into their
        // internals.
        if (type.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal)) return v.ToString();
        if (visiting.Contains(v)) return "(cycle)";
        // Depth is passed on unchanged because Fields adds the one level itself.
        return Fields(v, depth, visiting);
    }

    /// <summary>
    /// Rounds to four decimals, so 0.123456 becomes 0.1235; non-finite values become text, so
    /// readers must not assume a number.
    /// </summary>
    private static JsonNode Num(float f) => float.IsFinite(f) ? JsonValue.Create(MathF.Round(f, 4)) : JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    private static JsonObject BoundsJson(Bounds b) => new() { ["min"] = Vec(b.Min), ["max"] = Vec(b.Max) };
}
