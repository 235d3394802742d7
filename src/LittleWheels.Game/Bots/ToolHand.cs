using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Game.Interaction;

namespace LittleWheels.Game.Bots;

/// <summary>
/// A finger that holds a stage tool: takes it off its stand where it is drawn, moves it so that its working end
/// reaches a point, and lets it go. <paramref name="stepLength"/> is how far the finger moves a frame.
/// </summary>
public sealed class ToolHand(BotFinger finger, float stepLength = 0.5f, int maxSteps = 12)
{
    private Vector2 _at;

    /// <summary>Waits until the tool rests on its stand, then picks it up and holds it for a moment.</summary>
    public void Grab(CarTool tool, int settleFrames = 0)
    {
        finger.StepUntil(() => tool._active && Vector3.Distance(tool.Transform.Position, tool._startPoint!.Position) < 0.01f, 600,
            tool.GameObject.name + " on its stand");
        if (settleFrames > 0) finger.Step(settleFrames);
        Hold(tool);
        finger.Step(20);
    }

    /// <summary>Puts the finger on the tool where it is now.</summary>
    public void Hold(CarTool tool)
    {
        _at = tool.Collider!.Bounds.Center.XY();
        finger.TouchDown(_at);
        BotFinger.Expect(tool.IsDragging, tool.GameObject.name + " picked up");
    }

    public void Release() => finger.TouchUp(_at);

    /// <summary>Moves the finger so that the working collider's centre reaches the point, and holds it there.</summary>
    public void WorkAt(CarTool tool, Vector2 point)
    {
        Vector2 offset = tool._toolCollider!.Bounds.Center.XY() - tool.Transform.Position.XY();
        Vector2 grab = _at - tool.Transform.Position.XY();
        Vector2 target = point - offset + grab;
        Vector2 from = _at;
        int steps = Math.Clamp((int)(Vector2.Distance(from, target) / stepLength), 1, maxSteps);
        for (int i = 1; i <= steps; i++)
        {
            _at = Vector2.Lerp(from, target, i / (float)steps);
            finger.TouchMove(_at);
        }
        finger.Step(2);
    }
}
