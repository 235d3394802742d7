/*
 * Feeds a headless host seeded random gestures until a given number of simulated frames has
 * passed. Each round runs the caller's hook, picks a point, then makes one of four equally likely
 * gestures from the same random sequence.
 */
using System.Numerics;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>
/// A toddler's random touches anywhere the camera shows (or, two times in three, on one of the given targets):
/// taps, scribbles (some cancelled), fingers that rest, and pauses, for a number of simulated minutes.
/// </summary>
public static class Monkey
{
    public static void Play(HeadlessHost host, int seed, int minutes, Func<IReadOnlyList<Vector2>>? targets = null, Action? beforeEachGesture = null)
    {
        var rng = new Random(seed);
        // Counts 3600 frames to the minute, so 10 minutes are 36000 frames. The last gesture may
        // run past the end.
        int end = host.Runtime.Time.FrameCount + minutes * 3600;
        while (host.Runtime.Time.FrameCount < end)
        {
            beforeEachGesture?.Invoke();
            // Targets are read anew each round and after the hook, so they reflect a stage the
            // hook has just reopened.
            Vector2 p = RandomPoint(rng, targets?.Invoke());
            switch (rng.Next(4))
            {
                case 0:
                    host.Tap(p);
                    break;
                case 1:
                    host.TouchDown(p);
                    int n = rng.Next(5, 60);
                    for (int i = 0; i < n; i++)
                    {
                        // Each move shifts the finger by less than or exactly 1 unit on either
                        // axis, and the steps add up to a wandering scribble.
                        p += new Vector2((float)(rng.NextDouble() - 0.5), (float)(rng.NextDouble() - 0.5)) * 2f;
                        host.TouchMove(p);
                    }
                    if (rng.Next(8) == 0) host.TouchCancel();
                    else host.TouchUp(p);
                    break;
                case 2:
                    host.TouchDown(p);
                    host.Step(rng.Next(10, 120));
                    host.TouchUp(p);
                    break;
                default:
                    host.Step(rng.Next(1, 90));
                    break;
            }
        }
        Assert.True(host.Runtime.Time.FrameCount >= end, "the minutes were played");
    }

    private static Vector2 RandomPoint(Random rng, IReadOnlyList<Vector2>? targets)
    {
        if (targets is { Count: > 0 } && rng.Next(3) > 0)
            return targets[rng.Next(targets.Count)] + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
        Camera cam = Camera.Main!;
        // The orthographic size is half the view's height, so offsets from -1 to 1 times w and h
        // cover the whole view.
        float h = cam.orthographicSize, w = h * cam.Aspect;
        Vector3 c = cam.Transform.Position;
        return new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * w, c.Y + (float)(rng.NextDouble() * 2 - 1) * h);
    }
}
