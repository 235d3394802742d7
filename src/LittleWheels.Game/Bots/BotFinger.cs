using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Input;

namespace LittleWheels.Game.Bots;

/// <summary>
/// Touch 0 for a bot, and the frames it waits: scripted touches at world points on a runtime that the owner steps
/// (a headless host in tests, a bench's frame loop).
/// </summary>
public sealed class BotFinger(Runtime runtime, ScriptedInput input, Action<int> step) : FrameDriver
{
    public Runtime Runtime => runtime;

    public static implicit operator BotFinger(HeadlessHost host) => new(host.Runtime, host.Input, host.Step);

    public override void Step(int frames = 1) => step(frames);

    protected override ScriptedInput Touches => input;

    /// <summary>Stops the bot with a reason when the game did not do what a child's touch should have done.</summary>
    public static void Expect(bool condition, string what)
    {
        if (!condition) throw new BotException("Expected " + what);
    }
}
