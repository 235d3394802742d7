using LittleWheels.Engine;
using LittleWheels.Engine.Input;

namespace LittleWheels.Hosting;

/// <summary>What the console drives: a runtime with scripted input, stepped by its host.</summary>
internal interface IAutomationHost
{
    Runtime Runtime { get; }
    ScriptedInput Input { get; }
    void StepFrames(int count);

    /// <summary>Writes a PNG of the current frame; an error text when it cannot.</summary>
    string? Screenshot(string path);

    /// <summary>Bytes and number of textures held by the drawing backend, or none without one.</summary>
    (long bytes, int count)? Textures { get; }
}
