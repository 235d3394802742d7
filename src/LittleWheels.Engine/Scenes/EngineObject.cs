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
