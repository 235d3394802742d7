/*
 * Checks the state that renderers report instead of a drawn picture: a sprite's bounds, a particle
 * system's live particles, and a line's points, widths and colours. Each test creates its runtime
 * before its first SceneObject, whose constructor is handed none. Sprite and line values are read
 * straight after a setter, with no frame stepped between, while particles age and fall only as
 * frames run.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Tests;

public class DrawingStateTests
{
    [Fact]
    public void Sprite_bounds_follow_pivot_scale_rotation_and_flip_in_the_same_frame()
    {
        using Runtime rt = TestRuntime.Create();
        var o = new SceneObject("body");
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        // Pivot y counts down from the top, so 200 is the bottom edge. The 400 by 200 pixels come
        // out as 4 by 2 units, hence the centre at (2, 1).
        sr.sprite = Sprite.Create("body", null, new Rect(0, 0, 400, 200), pivot: new System.Numerics.Vector2(0, 200)); // bottom-left pivot
        Assert.Equal(new Vector3(2, 1, 0), sr.Bounds.Center);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Vector3(8, 4, 0), sr.Bounds.Size);
        // The flip mirrors about the pivot, not the centre: the 8 units now run from -8 to 0.
        sr.flipX = true;
        Assert.Equal(-4f, sr.Bounds.Center.X, 4);
        sr.flipX = false;
        o.Transform.LocalRotation = Rotation.AboutZ(90);
        Assert.Equal(4f, sr.Bounds.Size.X, 3);
        Assert.Equal(8f, sr.Bounds.Size.Y, 3);
        // Bounds is the box along the world axes, so a quarter turn swaps its sides; Size takes in
        // the scale but not the rotation.
        Assert.Equal(new System.Numerics.Vector2(8, 4), sr.Size);
    }

    [Fact]
    public void Particles_emit_age_fall_and_stop_with_their_object()
    {
        using Runtime rt = TestRuntime.Create();
        ParticleSystem ps = new SceneObject("confetti").AddComponent<ParticleSystem>(p =>
        {
            // With no steady emission and no start speed, the counts come from bursts alone and
            // only gravity moves a particle.
            p.emissionRate = 0;
            p.burstCount = 20;
            p.startLifetime = 1f;
            p.gravity = 9.8f;
            p.startSpeed = 0f;
        });
        Assert.True(ps.IsPlaying); // starts by itself
        Assert.Equal(20, ps.ParticleCount);
        rt.Frames(30);
        Assert.True(ps.Particles[0].position.Y < -1f); // fallen about g t^2 / 2
        ps.Emit(5);
        Assert.Equal(25, ps.ParticleCount);
        rt.Frames(31);
        Assert.Equal(5, ps.ParticleCount); // the first burst has lived its second
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Polyline_simplifies_within_tolerance_and_accepts_width_keys_beyond_one()
    {
        using Runtime rt = TestRuntime.Create();
        LineRenderer lr = new SceneObject("hose").AddComponent<LineRenderer>();
        var pts = new Vector3[240];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(i * 0.01f, i % 2 == 0 ? 0f : 0.001f, 0);
        pts[120] = new Vector3(1.2f, 0.5f, 0); // one real corner
        lr.SetPositions(pts);
        lr.Simplify(0.005f);
        // The 0.001 zigzag is within the tolerance and goes. Left are the two ends, the corner and
        // its neighbours 119 and 121, without which the spike would widen into long slopes.
        Assert.Equal(5, lr.PositionCount);
        Assert.Contains(new Vector3(1.2f, 0.5f, 0), lr.Positions.ToArray());

        lr.widthCurve = new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(1.5f, 0f));
        lr.widthMultiplier = 2f;
        Assert.Equal(2f, lr.WidthAt(0f), 3); // before the first key: its value
        Assert.True(lr.WidthAt(1f) is > 0f and < 2f);
        lr.StartColor = Color.red;
        lr.EndColor = Color.blue.WithAlpha(0f);
        Assert.Equal(Color.red, lr.StartColor);
        Assert.Equal(0f, lr.EndColor.A, 3);
    }
}
