/*
 * Keeps waiting for as long as the predicate, called on each read, returns true.
 */
namespace LittleWheels.Engine.Timing;

public sealed class WaitWhile : CustomYield
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}
