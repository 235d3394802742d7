using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Levels;
using LittleWheels.Game.Stages;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Leafs through the learning picture book with touch 0 only: waits for the vehicle to stand still, taps it to
/// hear its name again, then taps the forward or back button.
/// </summary>
public sealed class LearnBot : IMinigameBot
{
    private readonly BotFinger _host;
    private readonly LearnNewTransportStage _stage;

    public LearnBot(BotFinger host, LearnNewTransportStage stage)
    {
        _host = host;
        _stage = stage;
    }

    /// <summary>Turns the page forward once the vehicle stands on it.</summary>
    public void FinishVehicle()
    {
        WaitForVehicle();
        Step(forward: true);
    }

    /// <summary>The arrows and the vehicle: what a child hammers in the picture book.</summary>
    public IReadOnlyList<Vector2> Targets => _stage.Transform.Children
        .Where(c => c.GameObject.name is "NextButton" or "PreviousButton" or "VehicleTapArea")
        .Select(c => c.Position.XY()).ToArray();

    /// <summary>The stored page stays inside the list, however the arrows are hammered.</summary>
    public void CheckState()
    {
        int index = _host.Runtime.Prefs.GetInt(LearnNewTransportStage.NextCarIndexKey, 0);
        BotFinger.Expect(index >= 0 && index < Math.Max(1, _stage.CarPrefabs.Length), $"the stored page {index} inside the list of {_stage.CarPrefabs.Length}");
    }

    public void WaitForVehicle() =>
        _host.StepUntil(() => _stage.Car is { } car && car.GameObject.ActiveInHierarchy && !_stage._restartingStage, 900, "the vehicle to stand on the page");

    /// <summary>Taps the middle of the vehicle's drawn body.</summary>
    public void TapVehicle()
    {
        Bounds b = _stage.Car!.ColoredSR!.Bounds;
        _host.Tap(b.Center.XY());
    }

    public void Step(bool forward) =>
        _host.Tap(Child(forward ? "NextButton" : "PreviousButton").Position.XY());

    private Transform Child(string name) => _stage.Transform.Children.First(c => c.GameObject.name == name);
}
