using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Paints the vehicle in the paint shop with touch 0 only: picks a gun up where it is drawn and moves the finger
/// so that the spray passes over every spot that does not yet have the gun's colour.
/// </summary>
public sealed class PaintBot : IMinigameBot
{
    private readonly BotFinger _host;
    private readonly PaintshopStage _stage;
    private readonly ToolHand _hand;

    public PaintBot(BotFinger host, PaintshopStage stage)
    {
        _host = host;
        _stage = stage;
        _hand = new ToolHand(host);
    }

    /// <summary>Waits for a vehicle still to paint, puts back a gun left lying about and paints with the last gun.</summary>
    public void FinishVehicle()
    {
        _host.StepUntil(() => !_stage._stageComplete, 900, "a vehicle still to paint");
        // A cancelled touch leaves its gun where it was and the others locked, until that gun is picked up and let go.
        PutBackStrandedGun();
        PaintOneVehicle(_stage._paintTools.Length - 1);
    }

    public void PaintOneVehicle(int gun)
    {
        PaintTool tool = _stage._paintTools[gun];
        _host.StepUntil(() => _stage._paintParent!.GameObject.ActiveInHierarchy, 600, "the paint spots");
        Grab(tool);
        for (int round = 0; round < 6 && !_stage._stageComplete; round++)
        {
            foreach (PaintPoint p in _stage._paintPoints)
            {
                if (_stage._stageComplete) break;
                if (!p.GameObject.ActiveInHierarchy || p._changed) continue;
                WorkAt(tool, p.Transform.Position.XY());
            }
            _host.Step(20);
        }
        Release();
        BotFinger.Expect(_stage._stageComplete, $"the vehicle painted with {tool.GameObject.name}");
    }

    /// <summary>Waits until the gun rests on its shelf and picks it up where it is drawn.</summary>
    public void Grab(PaintTool tool) => _hand.Grab(tool);

    public void Release() => _hand.Release();

    /// <summary>Picks up a gun resting away from its shelf, as a child would, and lets it go back.</summary>
    public void PutBackStrandedGun()
    {
        _host.Step(60);
        foreach (PaintTool gun in _stage._paintTools)
        {
            if (!gun._active || !gun.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Distance(gun.Transform.Position, gun._startPoint!.Position) < 0.01f) continue;
            if (Vector3.Distance(gun.Transform.Position, gun._returnPoint!.Position) < 0.01f) continue;
            _hand.Hold(gun);
            Release();
            return;
        }
    }

    /// <summary>Moves the finger in small steps until the working collider's centre is on the point, and holds it.</summary>
    public void WorkAt(PaintTool tool, Vector2 point) => _hand.WorkAt(tool, point);
}
