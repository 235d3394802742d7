/*
 * Lets AnalitycController start attribution without depending on a particular implementation.
 */
namespace LittleWheels.Game.Analytics;

public interface IAttributionService
{
    void Start();
}
