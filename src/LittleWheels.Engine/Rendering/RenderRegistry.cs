namespace LittleWheels.Engine.Rendering;

/// <summary>Every renderer that is on, kept for the backend, which draws them in sorting order then depth.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();
    private int _sequence;

    private static readonly Comparison<Renderer> Order = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // Farther objects (larger z) first, then in the order they were switched on.
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };

    /// <summary>Randomness for effects, apart from the game's shared generator so effects never shift its draws.</summary>
    public System.Random EffectsRandom { get; internal set; } = new();

    internal void Add(Renderer r)
    {
        if (_renderers.Contains(r)) return;
        r._sequence = ++_sequence;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
    }

    /// <summary>Active renderers in drawing order; the list is reused, do not keep it.</summary>
    public IReadOnlyList<Renderer> InDrawOrder()
    {
        _sorted.Clear();
        foreach (Renderer r in _renderers)
        {
            if (r.IsActiveAndEnabled) _sorted.Add(r);
        }
        _sorted.Sort(Order);
        return _sorted;
    }

    internal void EndFrame() { }
}
