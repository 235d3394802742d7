/*
 * Satisfies the attribution contract with a start that does nothing.
 */
namespace LittleWheels.Engine.Services;

internal sealed class NullAttribution : IAttributionService
{
    public void Start() { }
}
