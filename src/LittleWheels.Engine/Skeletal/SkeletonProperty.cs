namespace LittleWheels.Engine.Skeletal;

/// <summary>The part property a motion drives.</summary>
public enum SkeletonProperty
{
    /// <summary>Degrees about the view axis, added to the part's rest rotation.</summary>
    Rotation,
    /// <summary>Units added to the rest local x.</summary>
    X,
    /// <summary>Units added to the rest local y.</summary>
    Y,
    /// <summary>Factor on the rest local x scale.</summary>
    ScaleX,
    /// <summary>Factor on the rest local y scale.</summary>
    ScaleY,
}
