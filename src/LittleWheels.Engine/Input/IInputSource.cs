namespace LittleWheels.Engine.Input;

/// <summary>
/// The backend's pointer and touches, read once per frame before any logic. Positions are screen pixels with
/// the origin at the bottom-left corner and y up; a backend whose window reports y down flips it.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills this frame's report; it arrives cleared.</summary>
    void Read(InputReport report);
}
