namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// Uniform grid of static colliders by their bounds. Cells are sized on a rebuild from the colliders' typical
/// size; a collider that would cover too many cells is kept in a short list that every query sees.
/// </summary>
internal sealed class StaticGrid
{
    private const int LargeCells = 64;

    private readonly Dictionary<long, List<Collider2D>> _cells = new();
    private readonly List<Collider2D> _large = new();
    private float _inv = 1f;
    private int _sizedFor;

    /// <summary>Whether the cell size was chosen for a very different number of colliders.</summary>
    public bool NeedsResize(int count) => count > _sizedFor * 2 + 16 || count < _sizedFor / 4;

    public void Rebuild(List<Collider2D> colliders)
    {
        foreach (List<Collider2D> cell in _cells.Values) cell.Clear();
        _large.Clear();
        double sum = 0;
        int n = 0;
        foreach (Collider2D c in colliders)
        {
            float s = MathF.Max(c._maxX - c._minX, c._maxY - c._minY);
            if (!float.IsFinite(s)) continue;
            sum += s;
            n++;
        }
        float size = n > 0 ? (float)(2 * sum / n) : 1f;
        _inv = 1f / Math.Clamp(size, 0.05f, 1000f);
        _sizedFor = colliders.Count;
        if (_cells.Count > 4 * colliders.Count + 64) _cells.Clear(); // drop cells left from an old layout
        foreach (Collider2D c in colliders)
        {
            c._span.inGrid = false;
            Insert(c);
        }
    }

    public void Insert(Collider2D c)
    {
        GridSpan s = SpanOf(c._minX, c._minY, c._maxX, c._maxY);
        long cells = (long)(s.x1 - s.x0 + 1) * (s.y1 - s.y0 + 1);
        s.inGrid = true;
        if (cells > LargeCells)
        {
            s.large = true;
            _large.Add(c);
        }
        else
        {
            for (int x = s.x0; x <= s.x1; x++)
            {
                for (int y = s.y0; y <= s.y1; y++)
                {
                    long key = Key(x, y);
                    if (!_cells.TryGetValue(key, out List<Collider2D>? cell))
                    {
                        cell = new List<Collider2D>(4);
                        _cells.Add(key, cell);
                    }
                    cell.Add(c);
                }
            }
        }
        c._span = s;
    }

    /// <summary>Moves a collider to the cells of its current bounds; a small move within its cells costs nothing.</summary>
    public void Update(Collider2D c)
    {
        GridSpan now = SpanOf(c._minX, c._minY, c._maxX, c._maxY);
        GridSpan was = c._span;
        if (was.inGrid && now.x0 == was.x0 && now.y0 == was.y0 && now.x1 == was.x1 && now.y1 == was.y1) return;
        Remove(c);
        Insert(c);
    }

    public void Remove(Collider2D c)
    {
        GridSpan s = c._span;
        if (!s.inGrid) return;
        if (s.large) _large.Remove(c);
        else
        {
            for (int x = s.x0; x <= s.x1; x++)
            {
                for (int y = s.y0; y <= s.y1; y++)
                {
                    if (_cells.TryGetValue(Key(x, y), out List<Collider2D>? cell)) cell.Remove(c);
                }
            }
        }
        c._span = default;
    }

    /// <summary>
    /// Adds the colliders of the cells that the box covers, each once (by stamp). Returns false, adding nothing,
    /// when the box covers more cells than there are colliders, where testing them all is cheaper.
    /// </summary>
    public bool Query(float minX, float minY, float maxX, float maxY, int stamp, List<Collider2D> into)
    {
        GridSpan s = SpanOf(minX, minY, maxX, maxY);
        long cells = (long)(s.x1 - s.x0 + 1) * (s.y1 - s.y0 + 1);
        if (cells > _sizedFor + LargeCells) return false;
        for (int x = s.x0; x <= s.x1; x++)
        {
            for (int y = s.y0; y <= s.y1; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out List<Collider2D>? cell)) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    Collider2D c = cell[i];
                    if (c._stamp == stamp) continue;
                    c._stamp = stamp;
                    into.Add(c);
                }
            }
        }
        into.AddRange(_large);
        return true;
    }

    private GridSpan SpanOf(float minX, float minY, float maxX, float maxY) => new()
    {
        x0 = Cell(minX),
        y0 = Cell(minY),
        x1 = Cell(maxX),
        y1 = Cell(maxY),
    };

    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inv);
        if (!(c > -1e9f)) return -1_000_000_000; // also NaN
        return c < 1e9f ? (int)c : 1_000_000_000;
    }

    private static long Key(int x, int y) => (long)x << 32 | (uint)y;
}
