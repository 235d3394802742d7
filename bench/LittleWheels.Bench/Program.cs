/*
 * Measures how long one engine step takes when three moving trigger colliders sweep a grid of
 * static ones. Main runs the same scene builder, RunContacts, for an empty, a small and a ten
 * times larger grid, then repeats the last two with the grid's parent moving, and prints times and
 * ratios. Each run makes its own Runtime, warms it up, clears the static counters and times every
 * frame. Those counters are shared by all runs, so runs must follow one another and not overlap.
 */
using System.Diagnostics;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Physics2D;

namespace LittleWheels.Bench;

/// <summary>Benchmarks of engine subsystems; "contacts" measures trigger contacts against many static colliders.</summary>
internal static class Program
{
    private const int WarmupFrames = 300;
    private const double WarmupSeconds = 1.5;
    private const int MeasuredFrames = 2000;
    private const float FrameDt = 1f / 60f;

    private static int Main(string[] args)
    {
        // The benchmark name is read from the first argument only, so options have to come after
        // it.
        string which = args.Length > 0 ? args[0] : "contacts";
        bool showAlloc = args.Contains("--show-alloc");
        if (which != "contacts")
        {
            Console.Error.WriteLine($"Unknown benchmark '{which}'. Available: contacts");
            return 2;
        }
        Console.WriteLine($"contacts: {MeasuredFrames} frames at 60 Hz after at least {WarmupFrames} warm-up frames and {WarmupSeconds} s, 3 moving kinematic colliders");
        Result empty = RunContacts(0, 0, showAlloc);
        // 24 x 13 is 312 colliders and 78 x 40 is 3120, exactly ten times as many; the "10x/1x"
        // labels below rely on that.
        Result small = RunContacts(24, 13, showAlloc);
        Result large = RunContacts(78, 40, showAlloc);
        Result bouncing = RunContacts(24, 13, showAlloc, bounceField: true);
        Result largeBouncing = RunContacts(78, 40, showAlloc, bounceField: true);
        Print(empty);
        Print(small);
        Print(large);
        Console.Write("field bouncing: ");
        Print(bouncing);
        Console.Write("field bouncing: ");
        Print(largeBouncing);
        Console.WriteLine($"ratio 10x/1x: median {large.MedianUs / small.MedianUs:F2}, p99 {large.P99Us / small.P99Us:F2}");
        Console.WriteLine($"ratio 10x/1x, field bouncing: median {largeBouncing.MedianUs / bouncing.MedianUs:F2}, p99 {largeBouncing.P99Us / bouncing.P99Us:F2}");
        return 0;
    }

    private sealed record Result(int Statics, double MedianUs, double P99Us, double MeanUs, double BytesPerFrame, long Enters, long Stays, int Steps);

    private static void Print(Result r) => Console.WriteLine(
        $"{r.Statics,5} static: median {r.MedianUs,7:F2} us  p99 {r.P99Us,7:F2} us  mean {r.MeanUs,7:F2} us  " +
        $"alloc {r.BytesPerFrame:F1} B/frame  ({r.Steps} steps, {r.Enters} enters, {r.Stays} stays)");

    /// <summary>A work point that counts what touches it, as the game's points do.</summary>
    private sealed class Spot : Component
    {
        /// <summary>
        /// Static so that thousands of spots add to one total. The tools carry no Spot, so a
        /// contact between two tools is not counted.
        /// </summary>
        public static long Enters, Stays;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    /// <summary>Counts physics steps.</summary>
    private sealed class StepCounter : Component
    {
        public static int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>Bobs its object up and down a little every frame.</summary>
    private sealed class Bouncer : Component
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Set from the elapsed time, not added to the last position, so the bobbing cannot
            // drift. One swing takes 2π/6, about 1.05 s.
            Transform.LocalPosition = new Vector3(0, 0.05f * MathF.Sin(_t * 6f), 0);
        }
    }

    /// <summary>A tool dragged back and forth across the field by writing its transform every frame.</summary>
    private sealed class Sweeper : Component
    {
        public Vector2 Min, Max, Velocity;
        protected override void Update()
        {
            Vector3 p = Transform.Position + new Vector3(Velocity * Time.DeltaTime, 0);
            if (p.X < Min.X || p.X > Max.X) Velocity.X = -Velocity.X;
            if (p.Y < Min.Y || p.Y > Max.Y) Velocity.Y = -Velocity.Y;
            // Clamping after the turn puts the tool back on the edge, so the next step leads
            // inward and the velocity is not flipped twice. With Max.X 23, speed 7 and a 1/60 s
            // frame, 22.95 becomes 23.07, is written as 23, and the next frame gives 22.88.
            Transform.Position = Vector3.Clamp(p, new Vector3(Min, p.Z), new Vector3(Max, p.Z));
        }
    }

    /// <param name="bounceField">Moves the parent of all static colliders every frame, as a vehicle carrying its work points does.</param>
    private static Result RunContacts(int cols, int rows, bool showAlloc, bool bounceField = false)
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Seed = 1, LogSinks = new ILogSink[] { new RecordingLogSink() } });
        var field = new SceneObject("field");
        field.AddComponent<StepCounter>();
        if (bounceField) field.AddComponent<Bouncer>();
        for (int x = 0; x < cols; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var o = new SceneObject("spot", field.Transform);
                o.Transform.LocalPosition = new Vector3(x, y, 0);
                BoxCollider2D box = o.AddComponent<BoxCollider2D>();
                // Smaller than the one-unit grid spacing, so neighbours stay 0.2 apart and do not
                // touch each other.
                box.Size = new Vector2(0.8f, 0.8f);
                box.IsTrigger = true;
                o.AddComponent<Spot>();
            }
        }
        // The lower limits give the tools room to sweep when there is no grid: 0 x 0 yields 20 x
        // 10 instead of -1 x -1, while 24 x 13 yields 23 x 12.
        var max = new Vector2(Math.Max(cols - 1, 20), Math.Max(rows - 1, 10));
        for (int i = 0; i < 3; i++)
        {
            var tool = new SceneObject("tool" + i);
            tool.Transform.Position = new Vector3(i * 3 % (int)(max.X + 1), i * 2 % (int)(max.Y + 1), 0);
            tool.AddComponent<Rigidbody2D>().isKinematic = true;
            BoxCollider2D box = tool.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1.5f, 1.2f);
            box.IsTrigger = true;
            tool.AddComponent<Sweeper>(s =>
            {
                s.Min = Vector2.Zero;
                s.Max = max;
                // Gives (7, 4.5), (8, 3.5) and (9, 2.5), so the tools part ways. The lambda reads
                // i when it runs, so it has to run before the loop moves on.
                s.Velocity = new Vector2(7f + i, 4.5f - i);
            });
        }

        // Long enough in wall time for the JIT to replace its quick first code with optimised code.
        var warm = Stopwatch.StartNew();
        // Stops only when both limits are met: at least 300 frames and at least 1.5 s.
        for (int i = 0; i < WarmupFrames || warm.Elapsed.TotalSeconds < WarmupSeconds; i++) rt.Step(FrameDt);
        // Drops the counts of the warm-up and of earlier runs, so the result covers the measured
        // frames alone.
        Spot.Enters = Spot.Stays = 0;
        StepCounter.Steps = 0;
        // Allocated before the first allocation reading, so the array is not charged to the
        // frames.
        var ticks = new long[MeasuredFrames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // The allocation readings sit outside the two timestamps, so their cost is not timed.
            // They cover this thread only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(FrameDt);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            long a1 = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (showAlloc && a1 != 0) Console.WriteLine($"{cols * rows} static, frame {i}: {a1} B allocated");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Sorted for the percentiles: of 2000 frames, index 1000 is the median and index 1980 the
        // p99, with 19 slower frames above it.
        double[] us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        return new Result(cols * rows, us[us.Length / 2], us[(int)(us.Length * 0.99)], us.Average(),
            allocated / (double)MeasuredFrames, Spot.Enters, Spot.Stays, StepCounter.Steps);
    }
}
