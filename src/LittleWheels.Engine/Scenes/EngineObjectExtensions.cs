namespace LittleWheels.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Liveness test on a stored reference: none or destroyed reads as gone.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && !o._destroyed;
}
