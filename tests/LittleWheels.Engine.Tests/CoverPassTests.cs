/*
 * Checks how a cover pass decides which pictures need no drawing because opaque ones drawn later
 * hide them. A test calls Begin with the screen size, adds boxes in drawing order, calls Resolve
 * and only then asks for hidden pictures, screen coverage and fill. Add returns the index used to
 * ask about a picture; its first box is what the picture may touch, the optional second what it
 * paints solid.
 */
using LittleWheels.Engine.Rendering;
using Box = LittleWheels.Engine.Rendering.CoverPass.Box;

namespace LittleWheels.Engine.Tests;

public class CoverPassTests
{
    private static CoverPass Pass() { var p = new CoverPass(); p.Begin(1920, 1080); return p; }

    [Theory]
    // What lies below (the box it may touch), then the box an opaque picture drawn above it paints solid.
    [InlineData(100, 100, 300, 300, 0, 0, 1920, 1080, true)]
    [InlineData(100, 100, 300, 300, 100, 100, 300, 300, true)] // exactly the cover
    [InlineData(-600, -400, 2500, 1500, 0, 0, 1920, 1080, true)] // bigger than the screen: only what shows counts
    [InlineData(-600, -400, 2500, 1500, -10, -10, 1930, 1090, true)]
    [InlineData(100, 100, 300, 300, 0, 0, 299, 1080, false)] // one pixel column out from under it
    [InlineData(100, 100, 300, 300, 150, 150, 250, 250, false)] // the cover is smaller
    [InlineData(100, 100, 300, 300, 400, 100, 600, 300, false)] // beside it
    public void A_picture_is_left_out_only_when_all_it_shows_is_under_an_opaque_one_above(
        float x0, float y0, float x1, float y1, float cx0, float cy0, float cx1, float cy1, bool hidden)
    {
        CoverPass p = Pass();
        int below = p.Add(new Box(x0, y0, x1, y1));
        // The touched box is 2 pixels larger on each side than the solid one, as with a soft edge.
        // Only the solid box may hide: a cover ending at x = 299 leaves the last column of a
        // picture ending at 300 in view.
        int above = p.Add(new Box(cx0 - 2, cy0 - 2, cx1 + 2, cy1 + 2), new Box(cx0, cy0, cx1, cy1));
        p.Resolve();
        Assert.Equal(hidden, p.IsHidden(below));
        Assert.False(p.IsHidden(above));
    }

    [Fact]
    public void Order_opacity_and_whole_pixels_decide_what_hides()
    {
        CoverPass p = Pass();
        int background = p.Add(new Box(0, 0, 1920, 1080), new Box(0, 0, 1920, 1080));
        int overTheBackground = p.Add(new Box(100, 100, 200, 200)); // drawn later: on top, never hidden by it
        int underVeil = p.Add(new Box(300, 300, 400, 400));
        int veil = p.Add(new Box(0, 0, 1920, 1080)); // translucent: hides nothing
        int underPanel = p.Add(new Box(11, 11, 100, 100));
        int halfUnderPanel = p.Add(new Box(10.5f, 11, 100, 100));
        // Inner(0f) pulls the edges in to whole pixels, 10.5 to 11 and 100.5 to 100. The picture
        // starting at 10.5 therefore sticks out by half a pixel and stays visible.
        int panel = p.Add(new Box(9, 9, 102, 102), new Box(10.5f, 10.5f, 100.5f, 100.5f).Inner(0f)); // paints pixels 11..100 whole
        p.Resolve();

        Assert.False(p.IsHidden(background));
        Assert.False(p.IsHidden(overTheBackground));
        Assert.False(p.IsHidden(underVeil));
        Assert.False(p.IsHidden(veil));
        Assert.True(p.IsHidden(underPanel));
        Assert.False(p.IsHidden(halfUnderPanel));
        Assert.False(p.IsHidden(panel));
        Assert.True(p.ScreenCovered);
    }

    [Fact]
    public void A_screen_with_a_gap_still_needs_clearing_and_fill_counts_only_what_is_drawn()
    {
        CoverPass p = Pass();
        p.Add(new Box(0, 0, 960, 1080), new Box(0, 0, 960, 1080));
        p.Add(new Box(960, 0, 1920, 1079), new Box(960, 0, 1920, 1079)); // one row short of the bottom
        p.Resolve();
        Assert.False(p.ScreenCovered);
        // Fill is measured in screens: one missing row of 960 pixels out of 2,073,600 leaves
        // 0.9995, which is 1 to two places, though the screen is not covered.
        Assert.Equal(1f, p.Fill, 2);

        // Begin starts afresh on the same object, so indices count from 0 again. The last picture
        // hides the first two, and fill stays at 1 instead of adding theirs.
        p.Begin(1920, 1080);
        p.Add(new Box(-100, -100, 2020, 1180), new Box(-100, -100, 2020, 1180));
        p.Add(new Box(0, 0, 960, 540));
        p.Add(new Box(0, 0, 1920, 1080), new Box(0, 0, 1920, 1080));
        p.Resolve();
        Assert.True(p.IsHidden(0) && p.IsHidden(1));
        Assert.True(p.ScreenCovered);
        Assert.Equal(1f, p.Fill, 3);
    }

    [Fact]
    public void A_full_screen_cover_keeps_hiding_beneath_many_small_covers()
    {
        CoverPass p = Pass();
        int below = p.Add(new Box(500, 500, 900, 900));
        p.Add(new Box(0, 0, 1920, 1080), new Box(0, 0, 1920, 1080));
        // The small covers lie in a strip 40 high, far from the picture below, so only the
        // full-screen cover can hide it. It must survive however many covers come after it.
        for (int i = 0; i < 3 * CoverPass.MaxCovers; i++)
            p.Add(new Box(i * 40, 0, i * 40 + 40, 40), new Box(i * 40, 0, i * 40 + 40, 40));
        p.Resolve();
        Assert.True(p.IsHidden(below));
        Assert.True(p.ScreenCovered);
    }

    [Fact]
    public void A_turned_rectangle_is_bounded_by_its_turned_corners()
    {
        // A 40 by 20 rectangle around (100, 50) swaps its sides at 90 degrees: half extents 10 and
        // 20 give x 90 to 110 and y 30 to 70.
        Box quarter = Box.Around(100, 50, 40, 20, 90);
        Assert.Equal(90f, quarter.X0, 3);
        Assert.Equal(110f, quarter.X1, 3);
        Assert.Equal(30f, quarter.Y0, 3);
        Assert.Equal(70f, quarter.Y1, 3);
        Box eighth = Box.Around(0, 0, 10, 10, 45);
        Assert.Equal(10f * MathF.Sqrt(2f), eighth.X1 - eighth.X0, 3);
    }
}
