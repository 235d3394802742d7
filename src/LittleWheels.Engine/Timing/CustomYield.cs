namespace LittleWheels.Engine.Timing;

/// <summary>Something a routine can wait on until it says it is done.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}
