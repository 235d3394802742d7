/*
 * Checks how FramePacer decides, tick by tick, whether to draw, and how ScreenState decides that
 * the window is in the background. The pacer tests pass in time as plain numbers, so minutes of
 * quiet play need no waiting. One pacer keeps its mode and its quiet time from call to call, so
 * successive Run calls must carry on where the last one ended. Without input it goes from Playing
 * to Idle to Settled; a touch or a return from the background brings Playing back.
 */
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Timing;

namespace LittleWheels.Engine.Tests;

public class FramePacerTests
{
    private const double Tick = FramePacer.TickSeconds;

    // Ticks at 60 Hz from `from` to `to` seconds; how many drew, and the mode at the end.
    private static (int drawn, PaceMode mode) Run(FramePacer p, double from, double to, bool inBackground = false, bool visible = true)
    {
        int drawn = 0;
        // The end is left out, so the next Run can start at it without ticking twice. The 1e-9
        // keeps the rounding of the summed ticks from letting in one tick more.
        for (double t = from; t < to - 1e-9; t += Tick)
        {
            if (p.Tick(t, input: false, inBackground, visible)) drawn++;
        }
        return (drawn, p.Mode);
    }

    [Fact]
    public void Quiet_play_goes_from_every_frame_to_a_few_a_second_to_a_still_scene()
    {
        var p = new FramePacer();
        (int playing, PaceMode m1) = Run(p, 0, 10);
        Assert.Equal(PaceMode.Playing, m1);
        Assert.InRange(playing, 599, 601);
        Assert.True(p.TimeRuns);

        (int idle, PaceMode m2) = Run(p, 10, 20);
        // The mode is read only at the end of the stretch; it is the picture count that shows
        // idling began near 10 s, since each further second of playing draws about 60.
        Assert.Equal(PaceMode.Idle, m2);
        // On 60 Hz ticks the top rate is met to within a tick.
        Assert.InRange(idle, 10 * FramePacer.IdleRate * 0.9, 10 * FramePacer.IdleRate + 1);
        Assert.True(p.TimeRuns);

        // One last picture where the scene stops, then none.
        (int settling, PaceMode m3) = Run(p, 20, 70);
        Assert.Equal(PaceMode.Settled, m3);
        Assert.False(p.TimeRuns);
        (int settled, _) = Run(p, 70, 130);
        Assert.Equal(0, settled);
        // The stretch lasts 50 s but holds only about 40 s of idle pictures, so the scene settles
        // near 60 s. The 2 leaves room for the last picture and a tick at the edge.
        Assert.InRange(settling, 40 * FramePacer.IdleRate * 0.9, 40 * FramePacer.IdleRate + 2);
    }

    [Theory]
    [InlineData(0.040, 2.5)] // a picture dearer than the idle share pays for at the top rate
    [InlineData(0.001, FramePacer.IdleRate * 0.94)]
    public void Idle_pictures_come_as_often_as_the_idle_share_of_a_core_pays_for_them(double cpuPerPicture, double expectedRate)
    {
        var p = new FramePacer();
        double cpu = 0;
        int drawn = 0;
        for (double t = 0; t < 40; t += Tick)
        {
            bool draw = p.Tick(t, input: false, inBackground: false, visible: true, cpu);
            // Counting starts at 20 s, well after playing has ended, and the loop stops at 40 s,
            // before the scene would settle, so only idle pictures are counted.
            if (draw && t >= 20) drawn++;
            // The pacer is given a running total of processor time, and a picture's cost reaches
            // it with the next tick. At 0.040 s each, 2.5 pictures a second use 0.1 of a core.
            if (draw) cpu += cpuPerPicture;
        }
        Assert.Equal(PaceMode.Idle, p.Mode);
        Assert.InRange(drawn / 20.0, expectedRate * 0.9, expectedRate * 1.1);
        double share = Math.Min(cpuPerPicture * expectedRate, 1);
        Assert.True(share <= FramePacer.IdleShare * 1.1 || expectedRate == FramePacer.IdleRate);
    }

    [Theory]
    [InlineData(15.0)] // idle
    [InlineData(90.0)] // settled
    public void The_first_touch_draws_in_its_own_tick_and_brings_the_full_rate_back(double quietFor)
    {
        var p = new FramePacer();
        Run(p, 0, quietFor);
        Assert.NotEqual(PaceMode.Playing, p.Mode);
        // A tick that would not draw at the idle rate (just after one that did).
        double t = quietFor + Tick / 2;
        Assert.True(p.Tick(t, input: true, inBackground: false, visible: true));
        Assert.Equal(PaceMode.Playing, p.Mode);
        Assert.True(p.TimeRuns);
        (int drawn, _) = Run(p, t + Tick, t + 1 + Tick);
        Assert.InRange(drawn, 59, 61);
    }

    [Fact]
    public void In_the_background_time_stands_still_a_visible_window_is_refreshed_rarely_and_coming_back_is_a_touch()
    {
        var p = new FramePacer();
        Run(p, 0, 70); // settled long before
        (int visible, PaceMode m) = Run(p, 70, 90, inBackground: true, visible: true);
        Assert.Equal(PaceMode.Background, m);
        Assert.False(p.TimeRuns);
        Assert.InRange(visible, 20 / FramePacer.BackgroundRefresh - 1, 20 / FramePacer.BackgroundRefresh + 1);
        // The pacer also asks to be ticked less often here; Run ignores that and keeps to 60 Hz.
        Assert.True(p.TickInterval > FramePacer.TickSeconds);
        (int minimised, _) = Run(p, 90, 110, inBackground: true, visible: false);
        Assert.Equal(0, minimised);

        // No input is passed: the change from background to foreground alone draws and restarts
        // play.
        Assert.True(p.Tick(110, input: false, inBackground: false, visible: true));
        Assert.Equal(PaceMode.Playing, p.Mode);
    }

    [Fact]
    public void A_redraw_asked_for_draws_once_even_in_a_still_scene()
    {
        var p = new FramePacer();
        Run(p, 0, 70);
        p.Redraw();
        // The request is used up by the tick that draws it, so the next tick is still again.
        Assert.True(p.Tick(70, false, false, true));
        Assert.False(p.Tick(70 + Tick, false, false, true));
    }

    [Fact]
    public void The_window_counts_as_in_the_background_only_after_two_seconds_away_and_is_back_at_once()
    {
        using Runtime rt = TestRuntime.Create();
        ScreenState s = ScreenState.Of(rt);
        var seen = new List<bool>();
        s.backgroundChanged += seen.Add;

        s.SetWindowState(hasFocus: false, isMinimized: false, realTime: 1.0);
        s.SetWindowState(false, false, 2.9);
        Assert.False(s.InBackground);
        Assert.False(s.Focused);
        // A glance away and back restarts the count.
        s.SetWindowState(true, false, 2.95);
        // Being minimised counts as away even with focus. The count runs from 3.0, not from the
        // first absence at 1.0, so 4.9 is still too early and exactly two seconds, at 5.0, is
        // enough.
        s.SetWindowState(true, true, 3.0);
        s.SetWindowState(true, true, 4.9);
        Assert.False(s.InBackground);
        s.SetWindowState(true, true, 5.0);
        Assert.True(s.InBackground);
        Assert.True(s.Minimized);
        s.SetWindowState(true, true, 9.0);
        s.SetWindowState(true, false, 9.01);
        Assert.False(s.InBackground);
        // The event comes only when the answer changes: the repeated call at 9.0 adds nothing.
        Assert.Equal(new[] { true, false }, seen);
    }
}
