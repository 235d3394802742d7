/*
 * Copies a scene object with its subtree so that the result shares no mapped state with the
 * template. Clone drives it in two passes: CopyTree first builds blank objects and components and
 * records template-to-copy links in a Context, then CopyFields fills the fields through those
 * links, so a field may point to a component anywhere in the tree. Field copying runs through a
 * Plan compiled once per type, while MapValue and CopyInto decide for references whether to remap,
 * copy or share them. OnCloned follows, and a live clone is then handed to Lifecycle, whose batch
 * keeps Awake and OnEnable back until the whole tree is filled.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace LittleWheels.Engine;

/// <summary>
/// Deep copy of a hierarchy with every component field. References into the copied hierarchy point to the
/// copies; references outside it are kept; [Serializable] data classes are copied by value; fields marked
/// [NonSerialized] and delegates start fresh; fields marked [SharedByClones] point to the template's own value.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results by concrete type, static and so shared between threads, which is why the
    /// dictionary is a concurrent one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // Per type, worked out once: how to make one, whether it is copied by value, and a compiled copy of its
    // fields (a reflection copy boxes every number it moves, which is most of a vehicle's bytes).
    private sealed class Plan
    {
        /// <summary>
        /// Stays null for abstract types, arrays, strings, and types with neither a parameterless
        /// constructor nor the data class mark. CopyTree calls it unchecked, so a component type
        /// needs a parameterless constructor.
        /// </summary>
        public Func<object>? New;
        public bool DataClass;
        /// <summary>
        /// Set for components and data classes only; CopyFields calls it without a null check.
        /// </summary>
        public Action<object, object, Context>? Copy;
        public Func<object, object>? CopyList;
    }

    /// <summary>
    /// Filled by PlanOf on first use of a type; compiling is costly, so a plan is kept for the life
    /// of the process.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    // The maps of one clone, kept for the next one (a clone inside a clone takes a second set).
    private sealed class Context
    {
        /// <summary>
        /// Template objects, transforms and components to their copies. CopyTree completes it
        /// before any field is copied. Keys compare by reference, so a type with its own Equals
        /// cannot merge two distinct objects.
        /// </summary>
        public readonly Dictionary<object, object> Objects = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Lists, arrays and data objects already copied in this clone, so two fields sharing one
        /// list share one copy too, and cyclic data comes to an end.
        /// </summary>
        public readonly Dictionary<object, object> Visited = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Component pairs in tree order, parents before children; field copying, OnCloned and
        /// ComponentAdded go through them in this order.
        /// </summary>
        public readonly List<(Component src, Component dst)> Pairs = new();

        /// <summary>
        /// Needed before the context goes back to the pool, or it would keep the template and the
        /// last clone reachable.
        /// </summary>
        public void Clear()
        {
            Objects.Clear();
            Visited.Clear();
            Pairs.Clear();
        }
    }

    /// <summary>
    /// One pool per thread, so it needs no lock. It is created on demand in Clone, because an
    /// initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static Stack<Context>? _spare;

    /// <summary>
    /// Throws on a null or destroyed template. A null position or rotation leaves the value copied
    /// from the template.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed '{template.name}'");
        // A clone placed under a template is itself part of a template: it gets no runtime, no
        // active flags and no lifecycle calls.
        bool live = parent is null || !parent._owner.IsTemplate;
        Runtime? rt = live ? Runtime.Current : null;
        Stack<Context> spare = _spare ??= new Stack<Context>();
        Context ctx = spare.Count > 0 ? spare.Pop() : new Context();
        // Until the matching EndBatch, ComponentAdded only queues, so no Awake can see a
        // half-built clone.
        rt?.Lifecycle.BeginBatch();
        try
        {
            List<(Component src, Component dst)> pairs = ctx.Pairs;
            SceneObject root = CopyTree(template, parent, live, ctx);
            root.name = template.name + "(Clone)";
            if (parent is null) root.Transform.CopyLocal(template.Transform);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // Must follow the complete CopyTree: a field copied earlier would miss objects not yet
            // in the map and go on pointing into the template.
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].src, pairs[i].dst, ctx);
            // Must come before ComponentAdded, as activation skips a component whose object is not
            // flagged active.
            if (live) RecomputeActive(root);
            for (int i = 0; i < pairs.Count; i++)
            {
                (Component src, Component dst) = pairs[i];
                // A failing OnCloned is logged and the remaining components still get theirs.
                try
                {
                    dst.OnCloned(src);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Cloning {dst.GetType().Name} on '{dst.GameObject.name}'");
                }
            }
            if (live)
            {
                for (int i = 0; i < pairs.Count; i++) rt!.Lifecycle.ComponentAdded(pairs[i].dst);
            }
            return root;
        }
        finally
        {
            // Runs on failure too, to keep the batch depth balanced. If this was the outermost
            // batch, Awake and OnEnable run here, before Clone returns; the context is not back in
            // the pool yet, so a clone made by those handlers takes another set.
            rt?.Lifecycle.EndBatch();
            ctx.Clear();
            spare.Push(ctx);
        }
    }

    /// <summary>
    /// Builds one object and then its children, depth first, recording every pair. Component fields
    /// still hold what their constructors gave them when it returns.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Transform? parent, bool live, Context ctx)
    {
        SceneObject dst = SceneObject.CreateBlankLike(src, parent, live);
        ctx.Objects[src] = dst;
        // The transform is mapped here because the component loop skips it: the blank object
        // already has its own.
        ctx.Objects[src.Transform] = dst.Transform;
        dst.Transform.CopyLocal(src.Transform);
        List<Component> comps = src._components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)PlanOf(c.GetType()).New!();
            // Owner and enabled state are set by hand, since FieldsOf stops below Component. The
            // other lifecycle flags keep their defaults, so the copy wakes and starts anew.
            copy._owner = dst;
            copy._enabled = c._enabled;
            dst._components.Add(copy);
            ctx.Objects[c] = copy;
            ctx.Pairs.Add((c, copy));
        }
        dst.ComponentsChanged();
        // The template's children are not touched by copying, so they are walked in place.
        List<Transform> kids = src.Transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform child = kids[i];
            if (child._owner._destroyed) continue;
            CopyTree(child._owner, dst.Transform, live, ctx);
        }
        return dst;
    }

    /// <summary>
    /// Only sets flags and calls no handlers; the copies have not been given to Lifecycle yet,
    /// which reads these flags when it activates them.
    /// </summary>
    private static void RecomputeActive(SceneObject o)
    {
        o._activeInHierarchy = o.ComputeActiveInHierarchy();
        foreach (Transform c in o.Transform._children) RecomputeActive(c._owner);
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Climbs from the concrete type and takes the declared fields of each level, because
        // reflection on a derived type does not return private fields of its bases. For B : A :
        // Component it lists B's fields, then A's.
        for (Type? x = type; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The && binds first: a [NonSerialized] field is left out in any case, a readonly
                // one only when it holds a value type. Readonly references stay in, for CopyInto.
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Two threads may both build a plan for a new type, but only one is stored and returned.
    /// </summary>
    private static Plan PlanOf(Type t) => Plans.GetOrAdd(t, static type => MakePlan(type));

    private static Plan MakePlan(Type t)
    {
        var plan = new Plan
        {
            DataClass = t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false) &&
                t != typeof(string) && !t.IsArray,
        };
        if (!t.IsAbstract && !t.IsArray && t != typeof(string))
        {
            // Non-public constructors count as well. Running one lets field initializers create
            // the readonly collections that CopyInto later fills.
            ConstructorInfo? ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null)
                plan.New = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
            else if (plan.DataClass)
                plan.New = () => RuntimeHelpers.GetUninitializedObject(t);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type e = t.GetGenericArguments()[0];
            if (e.IsValueType || e == typeof(string))
            {
                // Elements are kept as they are, so the list is copied whole without boxing each one.
                ConstructorInfo ctor = t.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(e) })!;
                ParameterExpression v = Expression.Parameter(typeof(object));
                plan.CopyList = Expression.Lambda<Func<object, object>>(
                    Expression.Convert(Expression.New(ctor, Expression.Convert(v, ctor.GetParameters()[0].ParameterType)), typeof(object)), v).Compile();
            }
        }
        if (typeof(Component).IsAssignableFrom(t) || plan.DataClass) plan.Copy = CompileCopy(t);
        return plan;
    }

    // (src, dst, ctx) => { dst.a = src.a; dst.b = (B)MapValue(src.b, ctx); CopyInto(src.c, dst.c, ctx); ... }
    private static Action<object, object, Context> CompileCopy(Type t)
    {
        // Parameters are typed as object so that one delegate type serves all plans; the compiled
        // body casts both to the real type once.
        ParameterExpression srcObj = Expression.Parameter(typeof(object), "srcObj");
        ParameterExpression dstObj = Expression.Parameter(typeof(object), "dstObj");
        ParameterExpression ctx = Expression.Parameter(typeof(Context), "ctx");
        ParameterExpression src = Expression.Variable(t, "src");
        ParameterExpression dst = Expression.Variable(t, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcObj, t)),
            Expression.Assign(dst, Expression.Convert(dstObj, t)),
        };
        // Bound by name and called with the argument lists built below, so a change to either
        // method's signature must be matched there.
        MethodInfo map = typeof(Cloner).GetMethod(nameof(MapValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        MethodInfo into = typeof(Cloner).GetMethod(nameof(CopyInto), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (FieldInfo f in FieldsOf(t))
        {
            MemberExpression from = Expression.Field(src, f), to = Expression.Field(dst, f);
            if (f.IsInitOnly)
            {
                // Readonly collections keep the new instance's container and receive copied content.
                body.Add(Expression.Call(into, Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), ctx));
            }
            else if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsDefined(typeof(SharedByClonesAttribute), false))
            {
                // A struct is assigned whole, so references inside it are not remapped.
                body.Add(Expression.Assign(to, from));
            }
            else
            {
                // MapValue returns object, hence the cast back to the field's type.
                body.Add(Expression.Assign(to, Expression.Convert(Expression.Call(map, Expression.Convert(from, typeof(object)), ctx), f.FieldType)));
            }
        }
        return Expression.Lambda<Action<object, object, Context>>(Expression.Block(new[] { src, dst }, body), srcObj, dstObj, ctx).Compile();
    }

    /// <summary>
    /// The plan comes from the runtime type of src, so dst must be of that type as well.
    /// </summary>
    private static void CopyFields(object src, object dst, Context ctx) => PlanOf(src.GetType()).Copy!(src, dst, ctx);

    private static void CopyInto(object? src, object? target, Context ctx)
    {
        // The same-reference test matters when both instances hold one shared collection: clearing
        // the target would empty the source.
        if (src is null || target is null || ReferenceEquals(src, target)) return;
        if (src is IList sl && target is IList tl && !target.GetType().IsArray)
        {
            // Drops what the constructor put in: with source [1, 2] and target [9] the result is
            // [1, 2], not [9, 1, 2]. Arrays cannot grow and are kept out of this branch.
            tl.Clear();
            for (int i = 0; i < sl.Count; i++) tl.Add(MapValue(sl[i], ctx));
        }
        else if (PlanOf(src.GetType()).DataClass && src.GetType() == target.GetType())
        {
            CopyFields(src, target, ctx);
        }
    }

    /// <summary>
    /// Gives the value a copied field should hold: the mapped copy, a new copy, or the same
    /// reference when the value is not something to copy.
    /// </summary>
    private static object? MapValue(object? v, Context ctx)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                // A reference to a component inside the template becomes its copy; one to an
                // object elsewhere in the scene is not in the map and stays as it is.
                return ctx.Objects.TryGetValue(eo, out object? m) ? m : eo;
            case string:
                return v;
        }
        Type t = v.GetType();
        if (t.IsValueType) return v;
        if (ctx.Visited.TryGetValue(v, out object? done)) return done;
        if (v is Array arr)
        {
            Type e = t.GetElementType()!;
            if (e.IsValueType || e == typeof(string))
            {
                // Elements are kept as they are: one block copy instead of a box per element.
                object flat = arr.Clone();
                ctx.Visited[v] = flat;
                return flat;
            }
            var copy = Array.CreateInstance(e, arr.Length);
            // Recorded before the elements are mapped, so an element that leads back to this array
            // finds the copy instead of recursing forever. Lists and data objects below follow the
            // same rule.
            ctx.Visited[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), ctx), i);
            return copy;
        }
        Plan plan = PlanOf(t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (plan.CopyList is { } whole)
            {
                object flat = whole(v);
                ctx.Visited[v] = flat;
                return flat;
            }
            var list = (IList)plan.New!();
            ctx.Visited[v] = list;
            var from = (IList)v;
            for (int i = 0; i < from.Count; i++) list.Add(MapValue(from[i], ctx));
            return list;
        }
        if (plan.DataClass)
        {
            object copy = plan.New!();
            ctx.Visited[v] = copy;
            CopyFields(v, copy, ctx);
            return copy;
        }
        return v; // shared assets and anything else are kept by reference
    }
}
