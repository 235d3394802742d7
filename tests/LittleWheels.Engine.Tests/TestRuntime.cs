using LittleWheels.Engine;

namespace LittleWheels.Engine.Tests;

/// <summary>A runtime on a manual clock with a recording log, for one test.</summary>
internal static class TestRuntime
{
    public static Runtime Create(out RecordingLogSink log, int seed = 1)
    {
        log = new RecordingLogSink();
        return new Runtime(new RuntimeOptions { Clock = new ManualClock(), Seed = seed, LogSinks = new ILogSink[] { log } });
    }

    public static Runtime Create() => Create(out _);

    public static void Frames(this Runtime rt, int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) rt.Step(dt);
    }
}
