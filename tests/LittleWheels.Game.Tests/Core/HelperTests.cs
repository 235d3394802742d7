/*
 * Covers the small helpers of the game's core: shuffling, typed preferences, the run counters and
 * the shared animation curves. Each test gets its own host, which supplies the preference store
 * and the scene that the static calls work on. The preference tests often write through Prefs and
 * read through Preferences, or the reverse, to pin the stored form as well as the returned value.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Curves;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;

namespace LittleWheels.Game.Tests.Core;

public sealed class HelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GetShuffled_returns_a_new_permutation_and_leaves_the_source_alone()
    {
        int[] source = Enumerable.Range(0, 20).ToArray();
        int[] shuffled = source.GetShuffled();
        Assert.NotSame(source, shuffled);
        Assert.Equal(Enumerable.Range(0, 20), source);
        // Sorting the result gives back the source, so nothing was lost or doubled. The order
        // itself is not asserted, because a shuffle may return any order.
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());

        Assert.Empty(Array.Empty<string>().GetShuffled());
        string[] one = { "only" };
        string[] copy = one.GetShuffled();
        // Even a single element must come back in a new array, so a caller can change the result
        // without touching the source.
        Assert.NotSame(one, copy);
        Assert.Equal(one, copy);
        Assert.Equal(new[] { 3, 1, 2 }.Order(), new List<int> { 3, 1, 2 }.GetShuffled().Order());
    }

    [Fact]
    public void GetShuffled_reaches_every_order_of_three_about_equally_often()
    {
        // A swap range that leaves out the last index (a cyclic shuffle) would reach only two orders of six.
        var counts = new Dictionary<string, int>();
        char[] letters = { 'a', 'b', 'c' };
        const int runs = 6000;
        for (int i = 0; i < runs; i++)
        {
            string key = new(letters.GetShuffled());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Each of the six orders is expected 6000 / 6 = 1000 times. The spread is about 29, so a
        // margin of 150 is over five deviations and a fair shuffle practically never fails.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    public void ToggleBool_on_a_missing_key_flips_its_default_and_stores_it(bool deflt, bool expected, int stored)
    {
        Assert.Equal(expected, Prefs.ToggleBool("Flag", deflt));
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, Preferences.GetInt("Flag", -1));
        // The second call gets the same default but must flip the stored value; if it used the
        // default again, it would return the first result once more.
        Assert.Equal(!expected, Prefs.ToggleBool("Flag", deflt));
    }

    [Fact]
    public void Booleans_read_true_only_for_a_stored_one()
    {
        Prefs.SetBool("A", true);
        Prefs.SetBool("B", false);
        Prefs.SetInt("C", 2);
        Assert.Equal(1, Preferences.GetInt("A"));
        Assert.Equal(0, Preferences.GetInt("B", -1));
        Assert.True(Prefs.GetBool("A", false));
        // The fallback is the opposite of the stored value, so a read that ignored the store would
        // show.
        Assert.False(Prefs.GetBool("B", true));
        Assert.False(Prefs.GetBool("C", true));
        Assert.True(Prefs.ToggleBool("C", false)); // 2 is not 1, so it flips to on
        Assert.True(Prefs.GetBool("Missing", true));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "#FF0000FF")]
    [InlineData(0f, 0f, 0f, 0f, "#00000000")]
    [InlineData(1.5f, -0.2f, 0.5f, 0.25f, "#FF008040")]
    public void SetColor_stores_hash_and_upper_case_RRGGBBAA_with_channels_clamped(float r, float g, float b, float a, string text)
    {
        Prefs.SetColor("Paint", new Color(r, g, b, a));
        // In the last row 1.5 clamps to FF and -0.2 to 00, while 0.5 × 255 = 127.5 becomes 80 and
        // 0.25 × 255 = 63.75 becomes 40. Cutting off the fraction would give 7F and 3F.
        Assert.Equal(text, Preferences.GetString("Paint"));
    }

    [Fact]
    public void GetColor_reads_back_what_SetColor_stored_and_falls_back_on_garbage()
    {
        Prefs.SetColor("Paint", new Color(0.2f, 0.4f, 0.6f, 1f));
        Color c = Prefs.GetColor("Paint", Color.white);
        // Two decimals leave room for the 8-bit channels, whose steps are 1/255, about 0.004.
        Assert.Equal(0.2f, c.R, 2);
        Assert.Equal(0.6f, c.B, 2);
        Preferences.SetString("Paint", "green");
        // The fallback differs from the white used above, so the result is seen to come from this
        // call's argument.
        Assert.Equal(Color.black, Prefs.GetColor("Paint", Color.black));
        Assert.True(_host.Log.Contains(LogLevel.Warning, "Paint"));
    }

    [Fact]
    public void The_first_two_runs_both_read_session_number_one()
    {
        // The runs share this one store, which carries the count from one host to the next.
        var disk = new MemoryPreferenceBackend();
        int[] read = new int[3];
        int[] stored = new int[3];
        for (int run = 0; run < 3; run++)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Preferences = disk });
            read[run] = Prefs.GetSessionNumber();
            Prefs.IncrementSessionNumber();
            stored[run] = Preferences.GetInt("SessionNumber");
        }
        // The hosts in the loop have replaced the test's own as the current one, so it is put back
        // before the test ends.
        _host.Runtime.MakeCurrent();
        Assert.Equal(new[] { 1, 1, 2 }, read);
        // Reading a missing number gives 1, while incrementing one counts from 0 and stores 1. The
        // second run therefore reads 1 again, and only the third reads 2.
        Assert.Equal(new[] { 1, 2, 3 }, stored);
    }

    [Fact]
    public void IncrementGameNumber_counts_from_zero()
    {
        Prefs.IncrementGameNumber();
        Prefs.IncrementGameNumber();
        Assert.Equal(2, Preferences.GetInt("GamesCount"));
    }

    [Fact]
    public void CurveCol_Instance_finds_and_caches_the_scene_one_and_creates_none()
    {
        Assert.Null(CurveCol.Instance);
        // Asking for the instance must not have created an object on the side.
        Assert.Empty(SceneObject.FindObjectsByType<CurveCol>(true));
        CurveCol built = CoreContent.BuildCurves();
        Assert.Same(built, CurveCol.Instance);
        SceneObject.Destroy(built.GameObject);
        _host.Step();
        // The cached reference must not outlive its object: once the destroy has taken effect in
        // the step, the lookup gives null again.
        Assert.Null(CurveCol.Instance);
    }

    [Fact]
    public void Authored_curves_blend_from_zero_to_one_without_overshoot()
    {
        CurveCol c = CoreContent.BuildCurves();
        foreach ((string name, AnimationCurve curve) in new[] { ("EaseInOut", c.EaseInOut), ("FastIn", c.FastIn), ("SlowIn", c.SlowIn), ("SlowOut", c.SlowOut) })
        {
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(1f, curve.Evaluate(1f), 4);
            Assert.Equal(1f, curve.Evaluate(1.3f), 4); // routines pass progress a little above 1
            float prev = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float v = curve.Evaluate(i / 100f);
                // Samples every hundredth and requires that no value falls below the one before or
                // rises above 1; the 1e-5 absorbs float rounding.
                Assert.True(v >= prev - 1e-5f && v <= 1f + 1e-5f, $"{name} at {i / 100f}: {v} after {prev}");
                prev = v;
            }
        }
        // Their characters: a quick start, a slow start, a symmetric middle.
        Assert.True(c.FastIn.Evaluate(0.25f) > 0.5f);
        // A straight line would give 0.25 at this point, so both bounds show a clear bend.
        Assert.True(c.SlowIn.Evaluate(0.25f) < 0.1f);
        Assert.Equal(0.5f, c.EaseInOut.Evaluate(0.5f), 3);
    }
}
