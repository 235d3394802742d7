namespace LittleWheels.Engine.Physics2D;

/// <summary>Grid cells a static collider occupies.</summary>
internal struct GridSpan
{
    public int x0, y0, x1, y1;
    public bool inGrid;
    public bool large;
}
