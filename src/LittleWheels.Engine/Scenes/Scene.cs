/*
 * Keeps an ordered, duplicate-free list of root objects that SceneManager walks when searching and
 * empties of objects when switching scenes; linking an object back to its scene is left to the
 * callers.
 */
namespace LittleWheels.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public string name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.BuildIndex = buildIndex;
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
        // The index counts positions after the removal: in A, B, C, moving A to 2 gives B, C, A.
        // Clamping turns a negative index into first place and a too large one into last.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"{name} (#{BuildIndex})";
}
