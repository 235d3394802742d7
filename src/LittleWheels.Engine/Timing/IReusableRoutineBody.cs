namespace LittleWheels.Engine.Timing;

/// <summary>
/// A routine body that can be used again: the runner hands it back once its routine has ended and no step of it
/// is running, so that steady play starts routines without making garbage.
/// </summary>
public interface IReusableRoutineBody
{
    void Release();
}
