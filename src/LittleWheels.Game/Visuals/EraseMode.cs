namespace LittleWheels.Game.Visuals;

/// <summary>How a traced trail goes away.</summary>
public enum EraseMode
{
    /// <summary>Its tail is eaten once the pen reaches the end.</summary>
    ShrinkOnFinish = 0,
    /// <summary>Its oldest points go at a fixed pace, starting after the life time, even while it is still drawn.</summary>
    FixedTime = 1,
    /// <summary>It fades out once the pen reaches the end.</summary>
    Fade = 2,
}
