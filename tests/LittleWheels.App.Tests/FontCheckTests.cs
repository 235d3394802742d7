/*
 * Holds FontCheck.Problem to both of its answers: null for the font the game uses, and something
 * other than null for damaged copies of it. The damaged copies are built in memory and written one
 * after another to the same temporary file, and the names of any that pass are gathered so that
 * one failure lists them all.
 */
using LittleWheels.Engine.Raylib;

namespace LittleWheels.App.Tests;

public sealed class FontCheckTests
{
    private static string RealFont => Path.Combine(LittleWheels.Hosting.App.FindAssets(null)!, "Fonts", "Comfortaa-Bold.ttf");

    [Fact]
    public void The_games_font_passes()
    {
        Assert.Null(FontCheck.Problem(RealFont));
    }

    [Fact]
    public void A_font_cut_anywhere_damaged_or_of_garbage_is_refused_before_the_native_loader_sees_it()
    {
        byte[] good = File.ReadAllBytes(RealFont);
        using var dir = new TempDir();
        var cases = new List<(string name, byte[] bytes)>
        {
            ("empty", Array.Empty<byte>()),
            ("garbage", Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 + 11)).ToArray()),
            ("text", "<html>not found</html>"u8.ToArray()),
            ("header only", good[..12]),
        };
        // k stops at 39, so the cuts run from 2.5% to 97.5% of the length; 40/40 would be the
        // whole font, which has to pass.
        for (int k = 1; k < 40; k++) cases.Add(($"cut at {k}/40", good[..(good.Length * k / 40)]));
        foreach (int at in new[] { 30_500, 60_000, 118_000, 121_000 }) // inside glyf, head and loca
        {
            byte[] b = (byte[])good.Clone();
            // XOR with 0xFF inverts all eight bits, so the byte is sure to change whatever it
            // held. The font must be longer than 121,000 bytes, or this index throws.
            b[at] ^= 0xFF;
            cases.Add(($"byte {at} flipped", b));
        }

        var passed = new List<string>();
        foreach ((string name, byte[] bytes) in cases)
        {
            string f = Path.Combine(dir.Path, "font.ttf");
            File.WriteAllBytes(f, bytes);
            if (FontCheck.Problem(f) is null) passed.Add(name);
        }
        Assert.Empty(passed);
    }
}
