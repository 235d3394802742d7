namespace LittleWheels.Engine.UI;

/// <summary>
/// A listener bound in scene data: a call on a component, with an optional argument. Clones remap the target and
/// the argument, so the call itself must reach the component only through its parameter (bind static lambdas).
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public object? Argument;
    public IBoundCall? Call;

    internal void Invoke()
    {
        if (!Target.Alive() || Call is null) return;
        Call.Invoke(Target!, Argument);
    }
}
