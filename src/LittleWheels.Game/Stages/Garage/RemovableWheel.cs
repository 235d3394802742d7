using LittleWheels.Engine;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Stages.Garage;

/// <summary>A wheel picture held on by four bolts, each a trigger that reports the tool touching it.</summary>
public class RemovableWheel : Component
{
    public TriggerEnterProxy[] BoltColliders = Array.Empty<TriggerEnterProxy>();
}
