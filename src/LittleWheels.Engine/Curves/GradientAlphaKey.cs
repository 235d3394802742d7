/*
 * An alpha at a time, which Gradient interpolates separately from colour.
 */
namespace LittleWheels.Engine.Curves;

public record struct GradientAlphaKey(float alpha, float time);
