/*
 * Start returns nothing; AttributionStandIn implements it so that repeated calls do nothing.
 */
namespace LittleWheels.Engine.Services;

public interface IAttributionService
{
    void Start();
}
