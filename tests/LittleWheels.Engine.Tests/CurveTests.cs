/*
 * Checks that animation curves and gradients give the right values between and outside their keys,
 * and that their key data is not shared by accident. Named curves from Make are evaluated against
 * a table of samples. Other tests edit key arrays, copies and cloned components, then evaluate
 * both sides to see that only the intended one changed.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;

namespace LittleWheels.Engine.Tests;

public class CurveTests
{
    /// <summary>
    /// Each row is curve name, time and expected value; the name selects an arm in Make. For
    /// easeInOut at 0.25 the formula gives 3 * 0.0625 - 2 * 0.015625 = 0.15625. threeKeys at 2 is
    /// midway between the keys at 1 and 3, so the result is (10 + 0) / 2 = 5.
    /// </summary>
    public static TheoryData<string, float, float> Samples => new()
    {
        // Straight line 0..10 over 0..1, held outside.
        { "linear", 0.25f, 2.5f }, { "linear", -1f, 0f }, { "linear", 1f, 10f }, { "linear", 1.0004f, 10f }, { "linear", 50f, 10f },
        // Flat ends: the smoothstep 3t^2 - 2t^3.
        { "easeInOut", 0.25f, 0.15625f }, { "easeInOut", 0.5f, 0.5f }, { "easeInOut", 0.9f, 0.972f },
        // Tangents are slopes per unit of time: over a key span of 2 a slope of 2 stays a straight line.
        { "slopeOverSpan2", 0.5f, 1f }, { "slopeOverSpan2", 1.5f, 3f },
        // The right segment is found among three keys.
        { "threeKeys", 0.5f, 5f }, { "threeKeys", 2f, 5f }, { "threeKeys", 3f, 0f },
        // An infinite tangent holds the value up to the next key.
        { "step", 0.99f, 1f }, { "step", 1f, 4f },
        // Keys past 1, as a width profile sliding along a line.
        { "shifted", 1f, 0.5f }, { "shifted", 0.2f, 0f },
        { "constant", 0.7f, 3f },
        { "single", -5f, 7f }, { "single", 5f, 7f },
        { "empty", 0.5f, 0f },
    };

    /// <summary>
    /// The four-value keys are time, value, incoming slope and outgoing slope. "empty" has no arm
    /// of its own and falls to the last one, as would any unknown name, so a new sample name needs
    /// an arm here.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 10),
        "easeInOut" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "slopeOverSpan2" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 4, 2, 0)),
        "threeKeys" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 4)),
        "shifted" => AnimationCurve.Linear(0.5f, 0, 1.5f, 1),
        "constant" => AnimationCurve.Constant(0, 1, 3),
        "single" => new AnimationCurve(new Keyframe(1, 7)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Evaluates_between_keys_and_clamps_outside(string curve, float time, float expected) =>
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);

    [Fact]
    public void Keys_are_copies_sorted_on_assignment_and_copies_are_independent()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Time));

        Keyframe[] read = curve.Keys;
        read[1].Value = 99;
        read[0].Time = 2f; // shifted past the other key
        Assert.Equal(10f, curve.Evaluate(1f)); // editing what was read changes nothing until assigned
        // Assigning sorts the edited keys to (1, 99) and (2, 0). Time 0.5 now lies before the
        // first key, so the curve holds 99 there.
        curve.Keys = read;
        Assert.Equal(new[] { 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(99f, curve.Evaluate(0.5f));
        curve.Keys = new[] { new Keyframe(0, 0), new Keyframe(1, 10) };

        AnimationCurve copy = curve.Copy();
        // The edit goes through a new array, since changing the one returned by Keys would not
        // reach the curve. 10 * 0.95 gives 9.5, while the copy taken before still gives 10.
        curve.Keys = curve.Keys.Select(k => k with { Value = k.Value * 0.95f }).ToArray();
        Assert.Equal(9.5f, curve.Evaluate(1f), 4);
        Assert.Equal(10f, copy.Evaluate(1f));
    }

    internal sealed class Line : Component
    {
        public AnimationCurve width = AnimationCurve.Linear(0, 1, 1, 0);
        public Gradient colour = new();
    }

    [Fact]
    public void Clones_get_their_own_curve_and_gradient()
    {
        using Runtime rt = TestRuntime.Create();
        var template = new SceneObject("trail");
        Line line = template.AddComponent<Line>();
        line.colour.SetKeys(new[] { new GradientColorKey(Color.red, 0) }, new[] { new GradientAlphaKey(0.5f, 0) });
        Line copy = SceneObject.Instantiate(template).GetComponent<Line>()!;

        // The template is changed after cloning. The clone must still run from 1 to 0, giving 0.5
        // halfway, and keep its alpha of 0.5.
        line.width.Keys = new[] { new Keyframe(0, 5) };
        line.colour.AlphaKeys = new[] { new GradientAlphaKey(1f, 0) };

        Assert.NotSame(line.width, copy.width);
        Assert.Equal(0.5f, copy.width.Evaluate(0.5f), 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), copy.colour.Evaluate(0.3f));
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately_and_holds_outside()
    {
        var g = new Gradient();
        Assert.Equal(Color.white, g.Evaluate(0.4f));
        // The colour keys are passed in reverse, so they must be sorted. Alpha ends at 0.5 and
        // colour at 1: at 0.25 colour is a quarter of the way to blue while alpha is already
        // halfway down.
        g.SetKeys(
            new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });

        Assert.Equal(new Color(0.5f, 0, 0.5f, 0f), g.Evaluate(0.5f));
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(-2f));
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(3f));

        g.mode = GradientMode.Fixed;
        // Fixed mode holds the earlier key until the next is reached: just before the alpha key at
        // 0.5, the colour is still pure red and fully opaque.
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(0.49f));
    }
}
