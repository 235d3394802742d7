using System.Runtime.CompilerServices;

namespace LittleWheels.Engine;

/// <summary>
/// A class-wide value that belongs to one running game: tests and tools run several games in one process,
/// and a singleton or a shut-down flag of one must not leak into the next.
/// </summary>
public sealed class RuntimeLocal<T>
{
    private sealed class Box
    {
        public T Value = default!;
    }

    private readonly ConditionalWeakTable<Runtime, Box> _values = new();
    private readonly Func<T>? _initial;

    public RuntimeLocal(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get
        {
            Runtime? rt = Runtime.CurrentOrNull;
            if (rt is null) return _initial is null ? default! : _initial();
            return Get(rt).Value;
        }
        set
        {
            Runtime? rt = Runtime.CurrentOrNull;
            if (rt is null) return;
            Get(rt).Value = value;
        }
    }

    /// <summary>The value of a given runtime (a host or a test that holds one, outside its frame).</summary>
    public T For(Runtime rt) => Get(rt).Value;

    private Box Get(Runtime rt)
    {
        if (_values.TryGetValue(rt, out Box? box)) return box;
        box = new Box();
        if (_initial is not null) box.Value = _initial();
        _values.AddOrUpdate(rt, box);
        return box;
    }
}
