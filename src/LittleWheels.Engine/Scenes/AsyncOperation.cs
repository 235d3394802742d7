namespace LittleWheels.Engine;

/// <summary>Progress of an asynchronous operation that a routine can wait on.</summary>
public class AsyncOperation : Timing.CustomYield
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public override bool keepWaiting => !isDone;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
