using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Input;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Touch 0 for a bot, and the frames it waits: scripted touches at world points on a runtime that the owner steps
/// (a headless host in tests, a bench's frame loop). Every touch takes effect in the next frame, so each steps one.
/// </summary>
public sealed class BotFinger(Runtime runtime, ScriptedInput input, Action<int> step)
{
    public Runtime Runtime => runtime;

    public static implicit operator BotFinger(HeadlessHost host) => new(host.Runtime, host.Input, host.Step);

    public void Step(int frames = 1) => step(frames);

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
        input.DownWorld(world);
        Step();
    }

    public void TouchMove(Vector2 world)
    {
        input.MoveWorld(world);
        Step();
    }

    public void TouchUp(Vector2 world)
    {
        input.UpWorld(world);
        Step();
    }

    public void Tap(Vector2 world)
    {
        TouchDown(world);
        TouchUp(world);
    }

    /// <summary>Stops the bot with a reason when the game did not do what a child's touch should have done.</summary>
    public static void Expect(bool condition, string what)
    {
        if (!condition) throw new BotException("Expected " + what);
    }
}
