/*
 * Stores a corner and a size, and derives the other edges and the centre on each read.
 */
using System.Numerics;

namespace LittleWheels.Engine;

/// <summary>Axis-aligned rectangle with a containment test.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// Far edges are excluded, so a zero width or height contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
