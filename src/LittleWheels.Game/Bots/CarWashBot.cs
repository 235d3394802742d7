using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Washes the vehicle on a car-wash stage with touch 0 only: grabs each tool where a child would, and moves the
/// finger so that the tool's working end passes over the foam it can see.
/// </summary>
public sealed class CarWashBot : IMinigameBot
{
    private readonly BotFinger _host;
    private readonly CarWashStage _stage;
    private readonly ToolHand _hand;

    public CarWashBot(BotFinger host, CarWashStage stage)
    {
        _host = host;
        _stage = stage;
        _hand = new ToolHand(host);
    }

    /// <summary>Waits for the foam, then does every step still to do with its tool.</summary>
    public void FinishVehicle()
    {
        _host.StepUntil(() => _stage._foamParent!.GameObject.ActiveInHierarchy && StepTool() is { _active: true }, 900, "the foam and the tool of the step");
        if (_stage.CurrentStep == WashStep.Foam) Foam();
        if (_stage.CurrentStep == WashStep.Brush) Brush();
        if (_stage.CurrentStep == WashStep.Water) Rinse();
    }

    private CarTool? StepTool() => _stage.CurrentStep switch
    {
        WashStep.Foam => _stage._foamTool,
        WashStep.Brush => _stage._brushTool,
        WashStep.Water => _stage._waterTool,
        _ => null,
    };

    // Each step's tool, the point flag that shows the step done, and how often a point is gone over.
    private void Foam() => UseTool(_stage._foamTool!, WashStep.Foam, FoamPoint.Foamed, passes: 1);

    private void Brush() => UseTool(_stage._brushTool!, WashStep.Brush, FoamPoint.BrushedTwice, passes: 2);

    private void Rinse() => UseTool(_stage._waterTool!, WashStep.Water, FoamPoint.Rinsed, passes: 1);

    public void WashOneVehicle()
    {
        _host.StepUntil(() => _stage._foamParent!.GameObject.ActiveInHierarchy && _stage._foamTool!._active, 600, "the foam gun and the foam");
        Foam();
        Brush();
        Rinse();
    }

    /// <summary>Waits for the tool on its stand and picks it up where it is drawn.</summary>
    public void Grab(CarTool tool) => _hand.Grab(tool);

    public void Release() => _hand.Release();

    /// <summary>Moves the finger so that the working collider's centre reaches the point, and holds it there.</summary>
    public void WorkAt(CarTool tool, Vector2 point) => _hand.WorkAt(tool, point);

    private void UseTool(CarTool tool, WashStep step, int flag, int passes)
    {
        Grab(tool);
        for (int round = 0; round < 6 && _stage.CurrentStep == step; round++)
        {
            foreach (FoamPoint p in _stage._foamPoints)
            {
                if (_stage.CurrentStep != step) break;
                if (!p.GameObject.ActiveInHierarchy || p.StageCompletion[flag]) continue;
                for (int pass = 0; pass < passes; pass++)
                {
                    WorkAt(tool, p.Transform.Position.XY());
                    if (passes > 1) WorkAt(tool, p.Transform.Position.XY() + new Vector2(0f, 1.1f));
                }
            }
        }
        Release();
        BotFinger.Expect(_stage.CurrentStep > step, $"step {step} finished by {tool.GameObject.name}");
    }
}
