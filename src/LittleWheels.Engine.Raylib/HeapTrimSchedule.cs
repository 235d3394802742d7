namespace LittleWheels.Engine.Raylib;

/// <summary>
/// When to hand the C heap's free pages back after textures are let go: once enough has been freed to be worth
/// a trim, and not more often than every few seconds, since a trim walks the whole heap.
/// </summary>
internal sealed class HeapTrimSchedule
{
    /// <summary>Freed bytes below this are not worth a trim.</summary>
    public const long MinFreed = 4L * 1024 * 1024;

    /// <summary>Seconds between trims at the least.</summary>
    public const double MinInterval = 5.0;

    private long _freed;
    private double _last = double.NegativeInfinity;

    /// <summary>Bytes freed since the last trim.</summary>
    public long Pending => _freed;

    public void Freed(long bytes) => _freed += Math.Max(0, bytes);

    /// <summary>True when a trim is due now; the freed count then starts again.</summary>
    public bool Due(double now)
    {
        if (_freed < MinFreed || now - _last < MinInterval) return false;
        _freed = 0;
        _last = now;
        return true;
    }
}
