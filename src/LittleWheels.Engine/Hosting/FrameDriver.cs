using System.Numerics;
using LittleWheels.Engine.Input;

namespace LittleWheels.Engine.Hosting;

/// <summary>
/// Steps a runtime frame by frame and puts touch 0 at world points, as the headless host and a bot's finger both
/// drive a game. Every touch takes effect in the next frame, so each steps one.
/// </summary>
public abstract class FrameDriver
{
    public abstract void Step(int frames = 1);

    /// <summary>Where the touches go.</summary>
    protected abstract ScriptedInput Touches { get; }

    /// <summary>Steps until the condition holds; throws after <paramref name="maxFrames"/> saying what it waited for.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Gave up after {maxFrames} frames waiting for {waitingFor}");
    }

    public void TouchDown(Vector2 world)
    {
        Touches.DownWorld(world);
        Step();
    }

    public void TouchMove(Vector2 world)
    {
        Touches.MoveWorld(world);
        Step();
    }

    public void TouchUp(Vector2 world)
    {
        Touches.UpWorld(world);
        Step();
    }

    public void TouchCancel()
    {
        Touches.Cancel();
        Step();
    }

    public void Tap(Vector2 world)
    {
        TouchDown(world);
        TouchUp(world);
    }
}
