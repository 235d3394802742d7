namespace LittleWheels.Engine.Rendering;

/// <summary>
/// Which pictures of a frame need not be drawn because an opaque picture drawn later hides every pixel they
/// could touch, and whether the screen is covered whole (then it needs no clearing). A backend adds what it is
/// about to draw in drawing order, each with the box it may touch and, when it is opaque there, the box it
/// paints solid; boxes are in screen pixels. Under a software rasteriser every pixel drawn costs, so a picture
/// left under a full-screen one is worth leaving out.
/// </summary>
public sealed class CoverPass
{
    /// <summary>An axis-aligned box in screen pixels, from (X0, Y0) up to (X1, Y1).</summary>
    public readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public bool Contains(in Box b) => b.X0 >= X0 && b.Y0 >= Y0 && b.X1 <= X1 && b.Y1 <= Y1;

        public Box Clip(in Box to) => new(Math.Max(X0, to.X0), Math.Max(Y0, to.Y0), Math.Min(X1, to.X1), Math.Min(Y1, to.Y1));

        public float Area => IsEmpty ? 0f : (X1 - X0) * (Y1 - Y0);

        /// <summary>The whole pixels inside this box, shrunk by a margin on every side.</summary>
        public Box Inner(float margin) => new(MathF.Ceiling(X0 + margin), MathF.Ceiling(Y0 + margin), MathF.Floor(X1 - margin), MathF.Floor(Y1 - margin));

        /// <summary>The box around a rectangle of the given size turned about its centre by an angle in degrees.</summary>
        public static Box Around(float cx, float cy, float w, float h, float degrees)
        {
            float r = degrees * (MathF.PI / 180f);
            float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            float hw = 0.5f * (w * c + h * s), hh = 0.5f * (w * s + h * c);
            return new Box(cx - hw, cy - hh, cx + hw, cy + hh);
        }
    }

    /// <summary>Covers kept while resolving; beyond these the smallest are dropped, which only draws more.</summary>
    public const int MaxCovers = 8;

    private Box[] _bounds = new Box[64];
    private Box[] _solid = new Box[64];
    private bool[] _hidden = new bool[64];
    private readonly Box[] _covers = new Box[MaxCovers];
    private int _coverCount;
    private Box _screen;

    public int Count { get; private set; }

    /// <summary>True once resolved when opaque pictures paint every pixel of the screen.</summary>
    public bool ScreenCovered { get; private set; }

    /// <summary>Once resolved, the screen area the pictures left to draw may touch, in screens (overdraw counted).</summary>
    public float Fill { get; private set; }

    public void Begin(float width, float height)
    {
        Count = 0;
        _screen = new Box(0, 0, width, height);
        ScreenCovered = false;
    }

    /// <summary>A picture that is not opaque anywhere (or not known to be); its index for <see cref="IsHidden"/>.</summary>
    public int Add(in Box bounds) => Add(bounds, default);

    /// <summary>A picture touching <paramref name="bounds"/> that paints <paramref name="solid"/> fully opaque (empty for none).</summary>
    public int Add(in Box bounds, in Box solid)
    {
        if (Count == _bounds.Length)
        {
            Array.Resize(ref _bounds, Count * 2);
            Array.Resize(ref _solid, Count * 2);
            Array.Resize(ref _hidden, Count * 2);
        }
        _bounds[Count] = bounds;
        _solid[Count] = solid;
        _hidden[Count] = false;
        return Count++;
    }

    /// <summary>From the top down: a picture is hidden when what it shows on screen lies inside a cover above it.</summary>
    public void Resolve()
    {
        _coverCount = 0;
        float area = 0f;
        for (int i = Count - 1; i >= 0; i--)
        {
            Box seen = _bounds[i].Clip(_screen);
            if (!seen.IsEmpty && Covered(seen))
            {
                _hidden[i] = true;
                continue;
            }
            area += seen.Area;
            Box solid = _solid[i].Clip(_screen);
            if (!solid.IsEmpty) Keep(solid);
        }
        ScreenCovered = Covered(_screen);
        Fill = _screen.IsEmpty ? 0f : area / _screen.Area;
    }

    public bool IsHidden(int index) => _hidden[index];

    private bool Covered(in Box b)
    {
        for (int k = 0; k < _coverCount; k++)
        {
            if (_covers[k].Contains(b)) return true;
        }
        return false;
    }

    private void Keep(in Box cover)
    {
        if (_coverCount < MaxCovers)
        {
            _covers[_coverCount++] = cover;
            return;
        }
        int smallest = 0;
        for (int k = 1; k < _coverCount; k++)
        {
            if (_covers[k].Area < _covers[smallest].Area) smallest = k;
        }
        if (_covers[smallest].Area < cover.Area) _covers[smallest] = cover;
    }
}
