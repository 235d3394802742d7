/*
 * Holds a routine until its predicate returns true, tested at the yield and then in the frame
 * passes.
 */
namespace LittleWheels.Engine.Timing;

public sealed class WaitUntil : CustomYield
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}
