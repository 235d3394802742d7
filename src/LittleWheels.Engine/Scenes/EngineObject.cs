namespace LittleWheels.Engine;

/// <summary>Base of everything that can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool _destroyed;

    /// <summary>True once the object has really been removed (at the end of the frame of the request).</summary>
    public bool IsDestroyed => _destroyed;

    public abstract string name { get; set; }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Liveness test on a stored reference: none or destroyed reads as gone.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && !o._destroyed;
}
