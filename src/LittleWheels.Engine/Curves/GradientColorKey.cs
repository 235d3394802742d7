/*
 * Supplies a gradient's RGB at a time; Evaluate ignores its alpha.
 */
namespace LittleWheels.Engine.Curves;

public record struct GradientColorKey(Color Color, float Time);
