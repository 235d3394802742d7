using LittleWheels.Engine;

namespace LittleWheels.Game.Analytics;

/// <summary>The attribution service stand-in: it only notes that the game started it.</summary>
public sealed class AttributionStandIn : IAttributionService
{
    public bool Started { get; private set; }

    public void Start()
    {
        if (Started) return;
        Started = true;
        Log.Info("Attribution service started");
    }
}
