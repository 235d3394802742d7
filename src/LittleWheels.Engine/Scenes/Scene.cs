namespace LittleWheels.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> rootObjects => _roots;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of an asynchronous operation that a routine can wait on.</summary>
public class AsyncOperation : Timing.CustomYield
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public override bool keepWaiting => !isDone;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>How a scene is built: its objects, and the resources to load first (which drive the progress).</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build, Func<IReadOnlyList<string>>? Preload = null);
