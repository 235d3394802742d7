/*
 * Pairs an opacity with its time, separately from any colour.
 */
namespace LittleWheels.Engine.Curves;

public record struct GradientAlphaKey(float Alpha, float Time);
