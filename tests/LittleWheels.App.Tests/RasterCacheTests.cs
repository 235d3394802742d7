/*
 * Checks that SvgRasterizer survives a damaged file in its picture cache. One rasterizer fills the
 * cache, the test spoils the file, a second one has to notice and draw again, and a third has to
 * find the repaired file. They share only the cache folder, as separate starts of the game would.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Raylib;
using LittleWheels.Engine.Rendering;
using SkiaSharp;

namespace LittleWheels.App.Tests;

public sealed class RasterCacheTests
{
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 40 20'><rect x='2' y='2' width='36' height='16' rx='4' fill='#e33'/></svg>";

    public static TheoryData<string> Damage() => new() { "empty", "cut", "garbage", "flipped" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cached_picture_is_drawn_again_logged_once_and_replaced(string damage)
    {
        using var dir = new TempDir();
        string svg = Path.Combine(dir.Path, "car.svg");
        File.WriteAllText(svg, Svg);
        string cache = Path.Combine(dir.Path, "raster");
        var log = new RecordingLogSink();
        // The rasterizers are given no log of their own; their warnings reach the sink through
        // this runtime, so it has to be open first.
        using var rt = new Runtime(new RuntimeOptions { LogSinks = new[] { log } });
        var rect = new Rect(0, 0, 40, 20);

        var first = new SvgRasterizer(cache);
        byte[] good = first.RasterizePng(svg, rect, 80, 40)!;
        // The cache is written by its own thread; at exit the window waits for it.
        first.FlushWrites(TimeSpan.FromSeconds(10));
        // One picture at one size makes one file, and that is the one to spoil.
        string cached = Assert.Single(Directory.GetFiles(cache, "*.png"));
        byte[] bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "cut" => good[..(good.Length / 2)],
            "garbage" => "not a picture at all"u8.ToArray(),
            _ => Flip(good),
        };
        File.WriteAllBytes(cached, bad);

        var again = new SvgRasterizer(cache);
        byte[] png = again.RasterizePng(svg, rect, 80, 40)!;
        using (SKBitmap bmp = SKBitmap.Decode(png))
        {
            Assert.Equal((80, 40), (bmp.Width, bmp.Height));
        }
        // Drawn once, so the damaged file was not passed on as the answer.
        Assert.Equal(1, again.Rendered);
        // The new file must be on disk before the third rasterizer looks for it.
        again.FlushWrites(TimeSpan.FromSeconds(10));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
        // The next start finds a whole file again.
        var third = new SvgRasterizer(cache);
        third.RasterizePng(svg, rect, 80, 40);
        Assert.Equal((1, 0), (third.CacheHits, third.Rendered));
    }

    /// <summary>
    /// Changes one byte in the middle and keeps the length, so a check of the size or of the first
    /// bytes would not notice. XOR with a value other than 0 is sure to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] good)
    {
        byte[] b = (byte[])good.Clone();
        b[b.Length / 2] ^= 0x5A;
        return b;
    }
}
