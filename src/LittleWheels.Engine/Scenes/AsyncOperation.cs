namespace LittleWheels.Engine;

/// <summary>Progress of an asynchronous operation that a routine can wait on.</summary>
public class AsyncOperation : Timing.CustomYield
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public override bool KeepWaiting => !IsDone;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        completed?.Invoke(this);
    }
}
