namespace LittleWheels.Engine.Rendering;

/// <summary>Turns a vector file into pixels at a given size (the desktop backend uses this).</summary>
public interface IRasterizer
{
    /// <summary>RGBA pixels of the region of the file, or none when the file is missing or broken.</summary>
    RasterImage? Rasterize(string file, Rect region, int widthPx, int heightPx);
}
