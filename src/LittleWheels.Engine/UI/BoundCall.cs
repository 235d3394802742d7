namespace LittleWheels.Engine.UI;

// One typed call with no argument, and one with an argument that clones remap.
internal sealed class BoundCall<T>(Action<T> call) : IBoundCall where T : Component
{
    public void Invoke(Component target, object? argument) => call((T)target);
}

internal sealed class BoundCall<T, TArg>(Action<T, TArg> call) : IBoundCall where T : Component
{
    public void Invoke(Component target, object? argument) => call((T)target, (TArg)argument!);
}
