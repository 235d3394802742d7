namespace LittleWheels.Engine.Curves;

/// <summary>One key of a curve: a value at a time, with the slopes on its left and right. Edit copies read from
/// <see cref="AnimationCurve.Keys"/> and assign them back.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
