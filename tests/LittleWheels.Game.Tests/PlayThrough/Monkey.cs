using System.Numerics;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Tests.PlayThrough;

/// <summary>
/// A toddler's random touches anywhere the camera shows: taps, scribbles (some cancelled), fingers that rest,
/// and pauses, for a number of simulated minutes.
/// </summary>
public static class Monkey
{
    public static void Play(HeadlessHost host, int seed, int minutes, Action? beforeEachGesture = null)
    {
        var rng = new Random(seed);
        int end = host.Runtime.Time.frameCount + minutes * 3600;
        while (host.Runtime.Time.frameCount < end)
        {
            beforeEachGesture?.Invoke();
            Vector2 p = RandomPoint(rng);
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
        Assert.True(host.Runtime.Time.frameCount >= end, "the minutes were played");
    }

    private static Vector2 RandomPoint(Random rng)
    {
        Camera cam = Camera.main!;
        float h = cam.orthographicSize, w = h * cam.aspect;
        Vector3 c = cam.transform.position;
        return new Vector2(c.X + (float)(rng.NextDouble() * 2 - 1) * w, c.Y + (float)(rng.NextDouble() * 2 - 1) * h);
    }
}
