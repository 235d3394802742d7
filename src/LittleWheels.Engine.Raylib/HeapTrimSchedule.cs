namespace LittleWheels.Engine.Raylib;

/// <summary>
/// When to hand the C heap's free pages back: once enough has been freed to be worth a trim (textures let go,
/// and the decode and padding buffers of every upload), not more often than every few seconds since a trim walks
/// the whole heap, and not while pictures are still arriving, whose allocations would wait on it.
/// </summary>
internal sealed class HeapTrimSchedule
{
    /// <summary>Freed bytes below this are not worth a trim.</summary>
    public const long MinFreed = 4L * 1024 * 1024;

    /// <summary>Seconds between trims at the least.</summary>
    public const double MinInterval = 5.0;

    /// <summary>Seconds without an upload before a trim.</summary>
    public const double Quiet = 1.0;

    private long _freed;
    private double _last = double.NegativeInfinity;
    private double _lastUpload = double.NegativeInfinity;

    /// <summary>Bytes freed since the last trim.</summary>
    public long Pending => _freed;

    /// <summary>A texture of this many bytes was let go.</summary>
    public void Released(long bytes) => _freed += Math.Max(0, bytes);

    /// <summary>A texture of this many bytes was made; its decoded and padded copies were freed on the way.</summary>
    public void Uploaded(long bytes, double now)
    {
        _freed += 2 * Math.Max(0, bytes);
        _lastUpload = now;
    }

    /// <summary>True when a trim is due now; the freed count then starts again.</summary>
    public bool Due(double now)
    {
        if (_freed < MinFreed || now - _last < MinInterval || now - _lastUpload < Quiet) return false;
        _freed = 0;
        _last = now;
        return true;
    }
}
