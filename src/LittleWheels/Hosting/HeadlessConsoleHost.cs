using LittleWheels.Engine;
using LittleWheels.Engine.Input;

namespace LittleWheels.Hosting;

/// <summary>The automation console's door into a headless run: frames are stepped by the caller's clock.</summary>
internal sealed class HeadlessConsoleHost(Runtime rt, ScriptedInput input, Action<int> step, float dt) : IAutomationHost
{
    public Runtime Runtime => rt;
    public ScriptedInput Input => input;
    public void StepFrames(int count) => step(count);
    public void Wait(double seconds) => step((int)Math.Round(seconds / dt));
    public void PlayFrames(int count) => step(count);
    public string? Screenshot(string path) => "screenshots need a window; run without --headless";
    public (long bytes, int count)? Textures => null;
}
