namespace LittleWheels.Engine.UI;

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
