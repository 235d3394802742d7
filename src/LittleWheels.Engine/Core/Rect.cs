using System.Numerics;

namespace LittleWheels.Engine;

/// <summary>Axis-aligned rectangle with a containment test.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
