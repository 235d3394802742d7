namespace LittleWheels.Engine.Splines;

/// <summary>How the two handles around a joint of a spline follow each other.</summary>
public enum BezierControlPointMode
{
    /// <summary>Each handle moves on its own.</summary>
    Free,
    /// <summary>The handles stay on one line through the joint; each keeps its own length.</summary>
    Aligned,
    /// <summary>The handles stay opposite each other at the same distance.</summary>
    Mirrored,
}
