namespace LittleWheels.Engine.Timing;

/// <summary>Resumes at the end of the current frame, after the late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
