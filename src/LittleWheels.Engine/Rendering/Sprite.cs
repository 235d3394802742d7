using System.Numerics;

namespace LittleWheels.Engine.Rendering;

/// <summary>
/// A picture: a region (in source units) of a vector or raster file, with a pivot. 100 source units are one
/// world unit unless <see cref="pixelsPerUnit"/> says otherwise.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>The file the backend rasterises (absolute path), or none for a flat shape.</summary>
    public string? file { get; init; }

    /// <summary>Region of the source drawn by this sprite, in source units (y down, as in the file).</summary>
    public Rect rect { get; init; }

    /// <summary>Pivot in source units, in the same frame as <see cref="rect"/>.</summary>
    public Vector2 pivot { get; init; }

    public float pixelsPerUnit { get; init; } = 100f;

    /// <summary>The drawing backend's own data for this sprite (its texture), kept here to skip a lookup per draw.</summary>
    public object? BackendData { get; set; }

    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local bounds (world units, y up) of the sprite at scale 1 around its pivot.</summary>
    public Bounds localBounds
    {
        get
        {
            float left = (rect.x - pivot.X) / pixelsPerUnit;
            float right = (rect.x + rect.width - pivot.X) / pixelsPerUnit;
            float top = (pivot.Y - rect.y) / pixelsPerUnit;
            float bottom = (pivot.Y - rect.y - rect.height) / pixelsPerUnit;
            return Bounds.FromMinMax(new Vector3(left, bottom, 0), new Vector3(right, top, 0));
        }
    }

    /// <summary>A sprite of a whole region with its pivot at the centre.</summary>
    public static Sprite Create(string name, string? file, Rect rect, Vector2? pivot = null, float pixelsPerUnit = 100f) => new()
    {
        name = name,
        file = file,
        rect = rect,
        pivot = pivot ?? rect.center,
        pixelsPerUnit = pixelsPerUnit,
    };
}
