using System.Numerics;

namespace LittleWheels.Engine.Rendering;

/// <summary>Draws a sprite with a tint, flips and a material.</summary>
public sealed class SpriteRenderer : Renderer, IColorable
{
    public Sprite? sprite;
    public Color Color { get; set; } = Color.white;
    public bool flipX;
    public bool flipY;

    /// <summary>World bounds from the sprite and the current transform (current in the same frame).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            Bounds lb = sprite.LocalBounds;
            Vector3 mn = lb.Min, mx = lb.Max;
            if (flipX) (mn.X, mx.X) = (-mx.X, -mn.X);
            if (flipY) (mn.Y, mx.Y) = (-mx.Y, -mn.Y);
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 a = Vector3.Transform(new Vector3(mn.X, mn.Y, 0), m);
            Vector3 b = Vector3.Transform(new Vector3(mx.X, mn.Y, 0), m);
            Vector3 c = Vector3.Transform(new Vector3(mn.X, mx.Y, 0), m);
            Vector3 d = Vector3.Transform(new Vector3(mx.X, mx.Y, 0), m);
            Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            Vector3 max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Rendered size in world units (sprite size times world scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            Vector3 s = Transform.LossyScale;
            return new Vector2(sprite.Size.X * MathF.Abs(s.X), sprite.Size.Y * MathF.Abs(s.Y));
        }
    }
}
