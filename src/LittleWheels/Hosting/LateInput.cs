using LittleWheels.Engine.Input;

namespace LittleWheels.Hosting;

// The runtime is made before the window so that the window's own start-up lines reach the log file; this and
// LateAudio hand input and sound to the window's backends once it is open.
internal sealed class LateInput : IInputSource
{
    public IInputSource? Target { get; set; }
    public void Read(InputReport report) => Target?.Read(report);
}
