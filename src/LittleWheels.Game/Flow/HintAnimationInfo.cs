using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Splines;

namespace LittleWheels.Game.Flow;

/// <summary>One hint: the hand's path, how it moves along it, its timing, and its poses at both ends.</summary>
[Serializable]
public sealed class HintAnimationInfo
{
    public BezierSpline? PathSpline;
    public AnimationCurve? AnimCurve;
    public float TimeBeforeShowing = 1.5f;
    public float Duration = 1.5f;
    public Transform? StartTransform;
    public Transform? EndTransform;
}
