namespace LittleWheels.Engine.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,
    /// <summary>Play backwards to the start, then forwards, and so on.</summary>
    Yoyo,
}
