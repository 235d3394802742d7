using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Levels;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>
/// Leafs through the learning picture book with touch 0 only: waits for the vehicle to stand still, taps it to
/// hear its name again, then taps the forward or back button.
/// </summary>
public sealed class LearnBot
{
    private readonly HeadlessHost _host;
    private readonly LearnNewTransportStage _stage;

    public LearnBot(HeadlessHost host, LearnNewTransportStage stage)
    {
        _host = host;
        _stage = stage;
    }

    public void WaitForVehicle() =>
        _host.StepUntil(() => _stage.Car is { } car && car.gameObject.activeInHierarchy && !_stage._restartingStage, 900, "the vehicle to stand on the page");

    /// <summary>Taps the middle of the vehicle's drawn body.</summary>
    public void TapVehicle()
    {
        Bounds b = _stage.Car!.ColoredSR!.bounds;
        _host.Tap(b.center.XY());
    }

    public void Step(bool forward) =>
        _host.Tap(Child(forward ? "NextButton" : "PreviousButton").position.XY());

    private Transform Child(string name) => _stage.transform.children.First(c => c.gameObject.name == name);
}
