/*
 * A colour at a time; Gradient.Evaluate ignores this colour's own alpha.
 */
namespace LittleWheels.Engine.Curves;

public record struct GradientColorKey(Color color, float time);
