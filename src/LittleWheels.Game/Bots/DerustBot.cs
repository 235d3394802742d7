using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Interaction;
using LittleWheels.Game.Stages.Garage;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Works a vehicle on the rust stage with touch 0 only: picks up the screwdriver where it is drawn and touches each
/// bolt with its tip, then picks up the sander and holds its pad on each rust patch it can still see.
/// </summary>
public sealed class DerustBot : IMinigameBot
{
    private readonly BotFinger _host;
    private readonly DerustStage _stage;
    private readonly ToolHand _hand;

    public DerustBot(BotFinger host, DerustStage stage)
    {
        _host = host;
        _stage = stage;
        // Small steps: the screwdriver's tip must not brush a neighbouring bolt on its way.
        _hand = new ToolHand(host, stepLength: 0.3f, maxSteps: 16);
    }

    /// <summary>Waits for a vehicle to stand on the lift, takes out the bolts still in and sands off the rust.</summary>
    public void FinishVehicle()
    {
        _host.StepUntil(() => !_stage._stageComplete && Math.Abs(_stage._elevatorTrans!.LocalPosition.X - _stage._elevatorWorkPosition) < 0.01f,
            900, "a rusty vehicle on the lift");
        if (_stage._removedBoltCount < _stage._boltColliders.Length) Unbolt();
        Sand();
    }

    public void DerustOneVehicle()
    {
        _host.StepUntil(() => Math.Abs(_stage._elevatorTrans!.LocalPosition.X - _stage._elevatorWorkPosition) < 0.01f, 600, "the vehicle to ride in");
        Unbolt();
        Sand();
    }

    public void Unbolt()
    {
        CarTool screw = _stage._screwTool!;
        Grab(screw);
        for (int round = 0; round < 4 && _stage._removedBoltCount < _stage._boltColliders.Length; round++)
        {
            for (int id = 0; id < _stage._boltColliders.Length; id++)
            {
                if (!_stage._boltColliders[id].Alive()) continue;
                Vector2 bolt = _stage._boltSrs[id].Transform.Position.XY();
                // Come at each bolt from just above, as a hand would.
                WorkAt(screw, bolt + new Vector2(0f, 0.6f));
                WorkAt(screw, bolt);
                _host.Step(16);
            }
        }
        Release();
        BotFinger.Expect(_stage._removedBoltCount == _stage._boltColliders.Length, $"every bolt out, not {_stage._removedBoltCount} of {_stage._boltColliders.Length}");
    }

    public void Sand()
    {
        CarTool sander = _stage._sanderTool!;
        Grab(sander);
        for (int round = 0; round < 4 && !_stage._stageComplete; round++)
        {
            foreach (RustPoint p in _stage._rustPoints)
            {
                if (_stage._stageComplete) break;
                if (!p.GameObject.ActiveInHierarchy || p._changed) continue;
                WorkAt(sander, p.Transform.Position.XY());
                _host.Step(20);
            }
        }
        Release();
        BotFinger.Expect(_stage._stageComplete, "enough rust sanded off");
    }

    /// <summary>Waits for the tool on its stand and picks it up where it is drawn.</summary>
    public void Grab(CarTool tool) => _hand.Grab(tool, settleFrames: 2);

    public void Release() => _hand.Release();

    /// <summary>Moves the finger so that the working collider's centre reaches the point.</summary>
    public void WorkAt(CarTool tool, Vector2 point) => _hand.WorkAt(tool, point);
}
