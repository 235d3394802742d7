using System.Collections;
using System.Reflection;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The runtime calls the virtual entry points at fixed moments;
/// a derived class overrides only those it needs.
/// </summary>
/// <remarks>
/// <para><b>When each entry point runs.</b></para>
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component exists on an object that is active in the hierarchy (at once
/// for a live object; for a template's clone or an inactive object, at its first activation). Fields set by
/// content code or copied by a clone are in place by then.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/> when the component is enabled (a disabled one
/// wakes but is not enabled), and each time the object becomes active in the hierarchy or the component is
/// enabled again.</item>
/// <item><see cref="Start"/>: once, before the component's first <see cref="Update"/>: in the same frame when it
/// was activated before the start pass, else in the next; a component disabled before then starts at its next
/// enable.</item>
/// <item><see cref="FixedUpdate"/> and the trigger callbacks: in each fixed physics step (0.02 s of game time),
/// as many steps as the frame owes.</item>
/// <item><see cref="Update"/>, <see cref="LateUpdate"/>: every frame while active and enabled.</item>
/// <item><see cref="OnDisable"/>: when the object leaves the active hierarchy or the component is disabled, and
/// before <see cref="OnDestroy"/>. The timed routines it owns are stopped with it.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame a destroy was asked in (the object stays a child of
/// its parent until then).</item>
/// <item><see cref="OnApplicationQuit"/>: once, when the game quits, before preferences are saved.</item>
/// </list>
/// <para><b>One frame, in order</b> (<see cref="Runtime.Step"/>): main-thread callbacks; input sampled and UI
/// pointer events; pending scene loads; fixed steps (<see cref="FixedUpdate"/>, then contacts with their
/// enter, stay and exit callbacks); <see cref="Start"/> of newly active components; <see cref="Update"/>; timed
/// routines resume; tweens advance; audio; <see cref="LateUpdate"/>; end-of-frame routine waits; deferred
/// destruction (<see cref="OnDisable"/>, <see cref="OnDestroy"/>); the frame's drawing lists close; dirty
/// preferences are saved. The host draws after the step.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    [NonSerialized] internal SceneObject _owner = null!;
    [NonSerialized] internal bool _enabled = true;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _enabledCalled; // OnEnable delivered and OnDisable not yet
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _startQueued;
    [NonSerialized] internal bool _batchPending;
    [NonSerialized] internal int _updateSlot = -1;
    [NonSerialized] internal List<Routine>? _routines;

    public SceneObject GameObject => _owner;
    public Transform Transform => _owner.Transform;
    public override string name { get => _owner.name; set => _owner.name = value; }

    /// <summary>Components without an enabled state (transform, colliders in their own way) still honour this flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>The object is active in the hierarchy and this component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => _owner.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _owner.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        _owner.GetComponentsInChildren(results, includeInactive);
    public bool CompareTag(string t) => _owner.tag == t;

    // Lifecycle entry points.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Physics2D.Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Physics2D.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Physics2D.Collider2D other) { }

    // Engine systems (drawing, contacts, sound) keep their registries through these.
    internal virtual void EngineAttach() { }
    internal virtual void EngineDetach() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    /// <summary>Called after a clone has copied this component's fields, before its lifecycle starts.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // Timed routines.

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine, string? name = null) =>
        Runtime.Current.Routines.Start(this, routine, name);

    /// <summary>
    /// Stops <paramref name="reuse"/> (a routine of this component, or none) and starts <paramref name="routine"/>
    /// on the same handle, for a routine restarted often: the old handle then stands for the new routine.
    /// </summary>
    public Routine RestartCoroutine(Routine? reuse, IEnumerator routine, string? name = null) =>
        Runtime.Current.Routines.Start(this, routine, name, reuse);

    /// <summary>Starts the routine returned by the named method of this component (no arguments).</summary>
    public Routine? StartCoroutine(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Routine method '{methodName}' not found on {GetType().Name}");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopCoroutine(string name)
    {
        if (_routines is null) return;
        // Backwards, as each stop takes the routine out of the list.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count && _routines[i].Name == name) _routines[i].Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (_routines is null || _routines.Count == 0) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count) _routines[i].Stop();
        }
    }

    /// <summary>Calls the named method of this component (no arguments) after a delay in game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        MethodInfo? m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"Method '{methodName}' not found on {GetType().Name}");
            return;
        }
        StartCoroutine(InvokeLater(m, delay), "Invoke:" + methodName);
    }

    private IEnumerator InvokeLater(MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }

    internal void StopRoutinesOnDeactivate()
    {
        if (_routines is not null && _routines.Count > 0) StopAllCoroutines();
    }
}
