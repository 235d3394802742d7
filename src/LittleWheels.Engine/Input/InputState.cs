namespace LittleWheels.Engine.Input;

// Placeholder until input lands.
public interface IInputSource { }
public sealed class ScriptedInput : IInputSource { }
public sealed class InputState
{
    private readonly IInputSource _source;
    public InputState(IInputSource source) => _source = source;
    internal void Sample(Runtime rt) { _ = rt; _ = _source; }
}
