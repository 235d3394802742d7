/*
 * Carries RGBA pixels and their dimensions from an IRasterizer to its caller.
 */
namespace LittleWheels.Engine.Rendering;

public sealed record RasterImage(int Width, int Height, byte[] Rgba);
