using System.Numerics;
using System.Reflection;

namespace LittleWheels.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and components. Objects that belong to no
/// scene are templates: they never run, and <see cref="Instantiate(SceneObject, Transform?)"/> brings live copies.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    [NonSerialized] internal readonly List<Component> _components = new();
    [NonSerialized] internal Scene? _scene;
    [NonSerialized] internal bool _activeSelf = true;
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] internal bool _destroyRequested;

    public string tag = "Untagged";
    public int layer;

    /// <summary>Kept out of hierarchy listings and never saved (the lazily created singletons).</summary>
    public bool isHidden;

    public Transform Transform { get; }

    public override string name { get => _name; set => _name = value ?? ""; }

    public Scene? Scene => _scene;

    /// <summary>A template: not in any scene, never awake.</summary>
    public bool IsTemplate => _scene is null;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Destroy was requested; the object is still a child of its parent until the end of the frame.</summary>
    public bool IsBeingDestroyed => _destroyRequested;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>A live object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "New Object", Transform? parent = null)
        : this(name, parent, template: false)
    {
    }

    private SceneObject(string name, Transform? parent, bool template)
    {
        _name = name;
        Transform = new Transform { _owner = this };
        _components.Add(Transform);
        if (template)
        {
            _scene = null;
            _activeInHierarchy = false;
            if (parent is not null) AttachTemplateChild(parent);
            return;
        }
        Runtime rt = Runtime.Current;
        if (parent is not null)
        {
            _scene = parent._owner._scene;
            parent._children.Add(Transform);
            Transform._parent = parent;
        }
        else
        {
            _scene = rt.Scenes.ActiveScene;
            _scene.AddRoot(this);
        }
        _activeInHierarchy = _scene is not null && (parent is null || parent._owner._activeInHierarchy);
        Transform._awoken = true;
    }

    /// <summary>A template object, outside every scene; content code builds templates with this.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent is not null && !parent._owner.IsTemplate)
            throw new InvalidOperationException("A template child needs a template parent");
        return new SceneObject(name, parent, template: true);
    }

    private void AttachTemplateChild(Transform parent)
    {
        Transform._parent = parent;
        parent._children.Add(Transform);
    }

    // Components.

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"Cannot add {type.Name}", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        c._owner = this;
        _components.Add(c);
        ComponentsChanged();
        if (!IsTemplate) Runtime.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    // The components that answer trigger contacts, kept between contacts: physics delivers to them several
    // times a step and would otherwise copy the component list for every callback.
    [NonSerialized] private Component[]? _triggerReceivers;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> AnswersTriggers = new();

    internal Component[] TriggerReceivers => _triggerReceivers ??= FindTriggerReceivers();

    internal void ComponentsChanged() => _triggerReceivers = null;

    private Component[] FindTriggerReceivers()
    {
        int n = 0;
        foreach (Component c in _components)
        {
            if (Answers(c.GetType())) n++;
        }
        if (n == 0) return Array.Empty<Component>();
        var found = new Component[n];
        n = 0;
        foreach (Component c in _components)
        {
            if (Answers(c.GetType())) found[n++] = c;
        }
        return found;
    }

    private static bool Answers(Type t) => AnswersTriggers.GetOrAdd(t, static type =>
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type[] args = { typeof(Physics2D.Collider2D) };
        foreach (string name in new[] { nameof(Component.OnTriggerEnter2D), nameof(Component.OnTriggerStay2D), nameof(Component.OnTriggerExit2D) })
        {
            if (type.GetMethod(name, Flags, null, args, null)?.DeclaringType != typeof(Component)) return true;
        }
        return false;
    });

    /// <summary>Adds a component and lets the caller set fields before its creation handler runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new() => (T)AddComponent(typeof(T), c => configure((T)c));

    /// <summary>Adds a component of a type known at run time, set up before its creation handler runs.</summary>
    public Component AddComponent(Type type, Action<Component> configure)
    {
        Runtime? rt = IsTemplate ? null : Runtime.Current;
        rt?.Lifecycle.BeginBatch();
        try
        {
            Component c = AddComponent(type);
            configure(c);
            return c;
        }
        finally
        {
            rt?.Lifecycle.EndBatch();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i]._destroyed) return t;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c._destroyed) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>Components of a type on this object and its descendants, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, result, includeInactive);
        return result.ToArray();
    }

    /// <summary>The same as the array form, into <paramref name="results"/> (cleared first), so a caller can keep one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform c in Transform._children)
        {
            T? found = c._owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(SceneObject o, List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._activeInHierarchy && !o.IsTemplate) return;
        foreach (Component c in o._components)
        {
            if (c is T t && !c._destroyed) result.Add(t);
        }
        foreach (Transform child in o.Transform._children) CollectInChildren(child._owner, result, includeInactive);
    }

    /// <summary>Removes one component; it raises no callbacks from now on.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c is Transform) throw new ArgumentException("A transform cannot be removed");
        if (c._destroyed) return;
        Runtime.Current.Lifecycle.RemoveComponentNow(c);
    }

    // Activation.

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (IsTemplate) return;
        Runtime.Current.Lifecycle.HierarchyActivationChanged(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && _scene is not null && (Transform._parent is null || Transform._parent._owner._activeInHierarchy);

    // Destruction.

    /// <summary>Destroys the object and its subtree at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o is null || o._destroyed) return;
        if (o.IsTemplate)
        {
            MarkTemplateDestroyed(o);
            return;
        }
        Runtime.Current.Lifecycle.RequestDestroy(o, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c is null) return;
        if (c is Transform) Destroy(c._owner);
        else DestroyComponent(c);
    }

    private static void MarkTemplateDestroyed(SceneObject o)
    {
        o._destroyed = true;
        foreach (Component c in o._components) c._destroyed = true;
        foreach (Transform t in o.Transform._children.ToArray()) MarkTemplateDestroyed(t._owner);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject o)
    {
        SceneObject root = o.Transform.Root._owner;
        Runtime rt = Runtime.Current;
        if (root._scene == rt.Scenes.PersistentScene) return;
        root._scene?.RemoveRoot(root);
        rt.Scenes.PersistentScene.AddRoot(root);
        SetSceneRecursive(root, rt.Scenes.PersistentScene);
    }

    internal static void MoveToScene(SceneObject o, Scene? scene)
    {
        if (o._scene == scene) return;
        SetSceneRecursive(o, scene);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o._scene = scene;
        foreach (Transform c in o.Transform._children) SetSceneRecursive(c._owner, scene);
    }

    // Cloning.

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Cloner.Clone(template, parent, null, null);

    /// <summary>Clones with a world position and rotation (and an optional parent).</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        SceneObject copy = Cloner.Clone(templateComponent._owner, parent, null, null);
        int index = templateComponent._owner._components.IndexOf(templateComponent);
        return (T)copy._components[index];
    }

    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        SceneObject copy = Cloner.Clone(templateComponent._owner, parent, position, rotation);
        int index = templateComponent._owner._components.IndexOf(templateComponent);
        return (T)copy._components[index];
    }

    internal static SceneObject CreateBlankLike(SceneObject src, Transform? parent, bool live)
    {
        var o = live ? new SceneObject(src._name, parent) : CreateTemplate(src._name, parent);
        o.tag = src.tag;
        o.layer = src.layer;
        o.isHidden = src.isHidden;
        o._activeSelf = src._activeSelf;
        return o;
    }

    // Search.

    /// <summary>First component of a type among active objects of the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindFirst<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindAll<T>(includeInactive);

    public static SceneObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);
}
