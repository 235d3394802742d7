using System.Numerics;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A picture: a region (in source units) of a vector or raster file, with a pivot. 100 source units are one
/// world unit unless <see cref="PixelsPerUnit"/> says otherwise.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>The file the backend rasterises (absolute path), or none for a flat shape.</summary>
    public string? File { get; init; }

    /// <summary>Region of the source drawn by this sprite, in source units (y down, as in the file).</summary>
    public Rect Rect { get; init; }

    /// <summary>Pivot in source units, in the same frame as <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>The drawing backend's own data for this sprite (its texture), kept here to skip a lookup per draw.</summary>
    public object? BackendData { get; set; }

    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds (world units, y up) of the sprite at scale 1 around its pivot.</summary>
    public Bounds LocalBounds
    {
        get
        {
            float left = (Rect.X - Pivot.X) / PixelsPerUnit;
            float right = (Rect.X + Rect.Width - Pivot.X) / PixelsPerUnit;
            float top = (Pivot.Y - Rect.Y) / PixelsPerUnit;
            float bottom = (Pivot.Y - Rect.Y - Rect.Height) / PixelsPerUnit;
            return Bounds.FromMinMax(new Vector3(left, bottom, 0), new Vector3(right, top, 0));
        }
    }

    /// <summary>A sprite of a whole region with its pivot at the centre.</summary>
    public static Sprite Create(string name, string? file, Rect rect, Vector2? pivot = null, float pixelsPerUnit = 100f) => new()
    {
        name = name,
        File = file,
        Rect = rect,
        Pivot = pivot ?? rect.Center,
        PixelsPerUnit = pixelsPerUnit,
    };
}
