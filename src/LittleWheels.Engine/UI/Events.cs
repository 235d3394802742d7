using System.Numerics;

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

/// <summary>
/// A listener bound in scene data: a call on a component, with an optional argument. Clones remap the target and
/// the argument, so the call itself must reach the component only through its parameter (bind static lambdas).
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public object? Argument;
    public IBoundCall? Call;

    internal void Invoke()
    {
        if (!Target.Alive() || Call is null) return;
        Call.Invoke(Target!, Argument);
    }
}

/// <summary>The typed call of a <see cref="PersistentCall"/>; shared by a template and its clones.</summary>
public interface IBoundCall
{
    void Invoke(Component target, object? argument);
}

internal sealed class BoundCall<T>(Action<T> call) : IBoundCall where T : Component
{
    public void Invoke(Component target, object? argument) => call((T)target);
}

internal sealed class BoundCall<T, TArg>(Action<T, TArg> call) : IBoundCall where T : Component
{
    public void Invoke(Component target, object? argument) => call((T)target, (TArg)argument!);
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

    /// <summary>Binds a call on a scene component, as scene data does: <c>Bind(ui, static u => u.PlayClick())</c>.</summary>
    public void Bind<T>(T target, Action<T> call) where T : Component =>
        Persistent.Add(new PersistentCall { Target = target, Call = new BoundCall<T>(call) });

    /// <summary>Binds a call with an argument, which clones remap like the target when it is a scene object.</summary>
    public void Bind<T, TArg>(T target, Action<T, TArg> call, TArg argument) where T : Component =>
        Persistent.Add(new PersistentCall { Target = target, Argument = argument, Call = new BoundCall<T, TArg>(call) });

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
            Log.Exception(e, "UI event listener");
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

    /// <summary>Binds a call on a scene component that takes the event's payload.</summary>
    public void Bind<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : Component =>
        Persistent.Add(new PersistentCall { Target = target, Call = new BoundCall<TTarget, T>(call) });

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
                Log.Exception(e, "UI event listener");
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
