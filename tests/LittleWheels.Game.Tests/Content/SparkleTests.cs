/*
 * Checks how SharedContent hands out sparkles over time: two that overlap must be separate
 * objects, each leaves the screen about two seconds after its start, and a later request bursts
 * afresh at its own place. The test moves the clock with host.Step and reads the screen through
 * Shown.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Game.Content;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Content;

public class SparkleTests
{
    private static List<ParticleSystem> Shown() =>
        SceneObject.FindObjectsByType<ParticleSystem>().Where(p => p.GameObject.name.StartsWith("Highlight", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ASparkleStillPlayingIsNeverTakenAndOnePlayedOutBurstsAgainAtTheNewPlace()
    {
        using HeadlessHost host = TestScene.Host();
        host.Runtime.MakeCurrent();
        SharedContent.Register(host.Runtime);

        SceneObject first = SharedContent.Sparkle(new Vector3(1f, 2f, 0f))!;
        host.Step(30);
        SceneObject second = SharedContent.Sparkle(new Vector3(-3f, 0f, 0f))!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1f, 2f, 0f), first.Transform.Position);
        Assert.Equal(2, Shown().Count);

        // Two seconds after each, each is gone from the screen.
        host.Step(95);
        // At 60 frames a second, the first sparkle is now 30 + 95 = 125 frames old, past 120,
        // while the second is only 95.
        Assert.Equal([second.GetComponent<ParticleSystem>()!], Shown());
        host.Step(30);
        Assert.Empty(Shown());

        SceneObject third = SharedContent.Sparkle(new Vector3(5f, 5f, 0f))!;
        ParticleSystem ps = Assert.Single(Shown());
        Assert.Same(third.GetComponent<ParticleSystem>(), ps);
        Assert.True(ps.IsPlaying);
        // An exact count shows that no particles of an earlier burst are mixed in.
        Assert.Equal(ps.burstCount, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.position, new Vector3(5f, 5f, 0f)) <= ps.shapeRadius + 1e-4f));
    }
}
