/*
 * Feeds AudioClip.FromFile one good Ogg file and five damaged ones. Every case goes through a real
 * file in a temporary folder, which the constructor makes and Dispose deletes. xUnit creates a new
 * instance of the class for each case, so cases never share a folder.
 */
using LittleWheels.Engine.Audio;

namespace LittleWheels.Engine.Tests;

/// <summary>Sound files read through the decoder: a sound clip's format and length, and broken files refused.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-clips-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    // A committed effect: mono, 44.1 kHz, 41,497 samples.
    private static byte[] RealOgg()
    {
        // Climbs from the test binaries towards the root until the asset turns up, so the depth of
        // the build output folder does not matter.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string f = Path.Combine(d.FullName, "assets", "Sounds", "Negative_5.ogg");
            if (File.Exists(f)) return File.ReadAllBytes(f);
        }
        throw new FileNotFoundException("assets/Sounds/Negative_5.ogg above the test folder");
    }

    private string Write(byte[] bytes)
    {
        string f = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(f, bytes);
        return f;
    }

    [Fact]
    public void A_whole_ogg_file_gives_its_format_and_length()
    {
        AudioClip? clip = AudioClip.FromFile(Write(RealOgg()), "Negative_5");
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.Frequency);
        Assert.Equal(1, clip.Channels);
        // 41497 / 44100 is about 0.941 seconds, compared to three decimals.
        Assert.Equal(41497 / 44100f, clip.Length, 3);
    }

    public static TheoryData<string> Broken => new() { "empty", "cut to 20 bytes", "headers only", "garbage after OggS", "garbage" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_ogg_file_is_no_clip_and_throws_nothing(string kind)
    {
        byte[] real = RealOgg();
        var noise = new byte[4000];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        // The cases fail at different depths. Plain noise lacks the "OggS" mark that opens an Ogg
        // page, while noise behind that mark passes such a first look and must be refused later.
        // "garbage" is handled by the default arm.
        byte[] bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "cut to 20 bytes" => real[..20],
            "headers only" => real[..200],
            "garbage after OggS" => "OggS"u8.ToArray().Concat(noise).ToArray(),
            _ => noise,
        };
        Assert.Null(AudioClip.FromFile(Write(bytes), "Broken"));
    }
}
