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
        Assert.Equal(1f, p.Fill, 2);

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
        for (int i = 0; i < 3 * CoverPass.MaxCovers; i++)
            p.Add(new Box(i * 40, 0, i * 40 + 40, 40), new Box(i * 40, 0, i * 40 + 40, 40));
        p.Resolve();
        Assert.True(p.IsHidden(below));
        Assert.True(p.ScreenCovered);
    }

    [Fact]
    public void A_turned_rectangle_is_bounded_by_its_turned_corners()
    {
        Box quarter = Box.Around(100, 50, 40, 20, 90);
        Assert.Equal(90f, quarter.X0, 3);
        Assert.Equal(110f, quarter.X1, 3);
        Assert.Equal(30f, quarter.Y0, 3);
        Assert.Equal(70f, quarter.Y1, 3);
        Box eighth = Box.Around(0, 0, 10, 10, 45);
        Assert.Equal(10f * MathF.Sqrt(2f), eighth.X1 - eighth.X0, 3);
    }

    private const uint Solid = 0xFF3366CCu, Soft = 0x80193366u;

    // A panel with rounded corners (radius r) and a half-transparent rim one pixel wide.
    private static uint[] Panel(int w, int h, int r)
    {
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = Math.Max(0, Math.Max(r - x - 0.5f, x + 0.5f - (w - r))), dy = Math.Max(0, Math.Max(r - y - 0.5f, y + 0.5f - (h - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                px[y * w + x] = d > r ? 0u : d > r - 1 || x == 0 || y == 0 || x == w - 1 || y == h - 1 ? Soft : Solid;
            }
        }
        return px;
    }

    [Theory]
    [InlineData(64, 40, 8)]
    [InlineData(30, 200, 6)] // tall: tops are searched on a coarse grid
    [InlineData(500, 300, 40)]
    public void The_opaque_core_of_a_rounded_panel_holds_only_opaque_pixels_and_most_of_the_panel(int w, int h, int r)
    {
        uint[] px = Panel(w, h, r);
        Box core = CoverPass.OpaqueCore(px, w, h);
        int x0 = (int)MathF.Round(core.X0 * w), y0 = (int)MathF.Round(core.Y0 * h), x1 = (int)MathF.Round(core.X1 * w), y1 = (int)MathF.Round(core.Y1 * h);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++) Assert.True(px[y * w + x] >> 24 == 0xFF, $"pixel {x},{y} inside the core is not opaque");
        }
        // What is lost is about a corner's depth on two opposite sides.
        Assert.True((x1 - x0) * (y1 - y0) >= (w - 2 * r) * (h - 2) * 0.9f, $"core {x0},{y0}..{x1},{y1} of {w}x{h}");
    }

    [Fact]
    public void A_picture_opaque_throughout_is_its_own_core_and_one_open_in_the_middle_has_none()
    {
        var full = new uint[16 * 10];
        Array.Fill(full, Solid);
        Assert.Equal(new Box(0, 0, 1, 1), CoverPass.OpaqueCore(full, 16, 10));

        uint[] ring = (uint[])full.Clone();
        for (int y = 0; y < 10; y++) ring[y * 16 + 8] = Soft; // the middle column lets the background through
        Assert.True(CoverPass.OpaqueCore(ring, 16, 10).IsEmpty);
    }
}
