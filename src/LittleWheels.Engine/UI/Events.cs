using System.Numerics;
using System.Reflection;

namespace LittleWheels.Engine.UI;

/// <summary>What a UI pointer event carries (positions in screen pixels, origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public int pointerId { get; set; }
    public SceneObject? pointerPress { get; set; }
    public SceneObject? pointerDrag { get; set; }
    public SceneObject? pointerCurrentRaycast { get; set; }
    public bool dragging { get; set; }
    public bool used { get; private set; }
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Called by the layout pass when an element's rectangle changed or a rebuild was asked for.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A listener bound in scene data: a method of a component, with an optional argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public string Method = "";
    public object? Argument;
    public bool HasArgument;

    internal void Invoke()
    {
        if (!Target.Alive()) return;
        Type t = Target!.GetType();
        MethodInfo? m = HasArgument
            ? t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(x => x.Name == Method && x.GetParameters().Length == 1)
            : t.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"Bound method '{Method}' not found on {t.Name}");
            return;
        }
        m.Invoke(Target, HasArgument ? new[] { Argument } : null);
    }
}

/// <summary>
/// An event with listeners bound in scene data (kept, and remapped, by clones) and listeners added by code.
/// <see cref="RemoveAllListeners"/> removes the ones added by code only.
/// </summary>
[Serializable]
public class UIEvent
{
    public List<PersistentCall> Persistent = new();
    [NonSerialized] private List<Action>? _listeners;

    public void AddListener(Action a) => (_listeners ??= new List<Action>()).Add(a);
    public void RemoveListener(Action a) => _listeners?.Remove(a);
    public void RemoveAllListeners() => _listeners?.Clear();
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Binds a method of a scene component, as scene data does.</summary>
    public void Bind(Component target, string method, object? argument = null, bool hasArgument = false) =>
        Persistent.Add(new PersistentCall { Target = target, Method = method, Argument = argument, HasArgument = hasArgument || argument is not null });

    public void Invoke()
    {
        foreach (PersistentCall p in Persistent.ToArray()) Guard(p.Invoke);
        if (_listeners is null) return;
        foreach (Action a in _listeners.ToArray()) Guard(a);
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e.InnerException ?? e, "UI event listener");
        }
    }
}

/// <summary>An event with one payload.</summary>
[Serializable]
public class UIEvent<T>
{
    [NonSerialized] private List<Action<T>>? _listeners;
    public List<PersistentCall> Persistent = new();

    public void AddListener(Action<T> a) => (_listeners ??= new List<Action<T>>()).Add(a);
    public void RemoveListener(Action<T> a) => _listeners?.Remove(a);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Bind(Component target, string method) => Persistent.Add(new PersistentCall { Target = target, Method = method, HasArgument = true });

    public void Invoke(T value)
    {
        foreach (PersistentCall p in Persistent.ToArray())
        {
            p.Argument = value;
            try
            {
                p.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e.InnerException ?? e, "UI event listener");
            }
        }
        if (_listeners is null) return;
        foreach (Action<T> a in _listeners.ToArray())
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
