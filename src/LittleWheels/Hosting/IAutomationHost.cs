using LittleWheels.Engine;
using LittleWheels.Engine.Input;

namespace LittleWheels.Hosting;

/// <summary>What the console drives: a runtime with scripted input, stepped by its host.</summary>
internal interface IAutomationHost
{
    Runtime Runtime { get; }
    ScriptedInput Input { get; }
    void StepFrames(int count);

    /// <summary>Lets the game run for this long as if played: in a window in real time, headless in frames.</summary>
    void Wait(double seconds);

    /// <summary>Frames as a player gets them: in a window at 60 a second with their real time, headless stepped.</summary>
    void PlayFrames(int count);

    /// <summary>Writes a PNG of the current frame; an error text when it cannot.</summary>
    string? Screenshot(string path);

    /// <summary>Bytes and number of textures held by the drawing backend, or none without one.</summary>
    (long bytes, int count)? Textures { get; }
}
