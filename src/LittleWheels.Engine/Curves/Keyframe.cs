namespace LittleWheels.Engine.Curves;

/// <summary>One key of a curve: a value at a time, with the slopes on its left and right. Edit copies read from
/// <see cref="AnimationCurve.keys"/> and assign them back.</summary>
public record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
