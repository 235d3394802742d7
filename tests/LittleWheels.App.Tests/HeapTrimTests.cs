/*
 * Checks when HeapTrimSchedule allows a trim and that NativeHeap really trims on Linux. The
 * schedule is handed its times as plain numbers, so nothing here has to wait.
 */
using LittleWheels.Engine.Raylib;

namespace LittleWheels.App.Tests;

public sealed class HeapTrimTests
{
    private const long MiB = 1024 * 1024;

    [Fact]
    public void A_trim_waits_for_enough_freed_for_quiet_after_uploads_and_for_the_interval_since_the_last()
    {
        var s = new HeapTrimSchedule();
        Assert.False(s.Due(100), "nothing freed");
        s.Released(3 * MiB);
        Assert.False(s.Due(100), "too little freed");
        // 3 MiB was too little; this brings the sum to 4 MiB, which is enough.
        s.Released(1 * MiB);
        Assert.True(s.Due(100));
        // A true answer from Due also clears the count and starts the interval, so ask only when
        // ready to trim.
        Assert.Equal(0, s.Pending);

        s.Released(50 * MiB);
        Assert.False(s.Due(100 + HeapTrimSchedule.MinInterval - 0.1), "too soon after the last trim");
        Assert.True(s.Due(100 + HeapTrimSchedule.MinInterval));

        // Uploads count their freed decode copies, and hold the trim off while pictures keep arriving.
        s.Uploaded(2 * MiB, 200);
        // An upload of 2 MiB counts double, as 4.
        Assert.Equal(4 * MiB, s.Pending);
        Assert.False(s.Due(200 + HeapTrimSchedule.Quiet - 0.1));
        // Even an upload of 0 bytes restarts the quiet time, now from 200.5.
        s.Uploaded(0, 200.5);
        Assert.False(s.Due(200 + HeapTrimSchedule.Quiet));
        Assert.True(s.Due(200.5 + HeapTrimSchedule.Quiet));
    }

    [Fact]
    public void The_c_heap_is_read_and_trimmed_on_linux_and_left_alone_elsewhere()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
        if (!OperatingSystem.IsLinux()) return;
        (long used, long free) = NativeHeap.Usage()!.Value;
        Assert.True(used > 0 && free >= 0);
    }
}
