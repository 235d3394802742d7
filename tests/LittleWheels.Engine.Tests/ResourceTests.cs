/*
 * Exercises loading sounds, sprites and other objects by name from a throwaway assets folder,
 * which the constructor fills with small generated files and Dispose deletes. Each test starts a
 * Runtime on that folder, loads through the static Resources or through rt.Resources, and checks
 * the object returned or the warnings recorded. Both ways reach the same store: what is registered
 * on rt.Resources is found by the static calls. Only the cut sound test needs a real file, taken
 * from the repository's assets.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case a folder
    /// of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lw-assets-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Voice", "eng"));
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        // 11025 samples at 22050 Hz last 0.5 s and the next file lasts 1 s, so a clip's length
        // shows which file the manifest led to.
        File.WriteAllBytes(Path.Combine(_root, "Voice", "eng", "well_done.wav"), Wav(22050, 11025));
        File.WriteAllBytes(Path.Combine(_root, "Voice", "eng", "lets_go.wav"), Wav(44100, 44100));
        // The keys are the names that callers ask for, without an extension; the values are the
        // files on disk.
        File.WriteAllText(Path.Combine(_root, "manifest.voice.json"),
            "{\"Voice/eng/Put people in the right vehicles.\": \"Voice/eng/well_done.wav\", \"Voice/eng/Let's go!\": \"Voice/eng/lets_go.wav\"}");
        File.WriteAllText(Path.Combine(_root, "Sprites", "Sun.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='10 20 300 150'><circle r='5'/></svg>");
        // This file and the next exist but can't be decoded, so they fail later than a missing
        // name does.
        File.WriteAllText(Path.Combine(_root, "Sprites", "Broken.svg"), "<svg viewBox='0 0 10");
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "Noise.ogg"), new byte[] { 1, 2, 3, 4, 5 });
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Builds a mono 16-bit PCM file of silence: a 44-byte header, then two bytes for each sample.
    /// </summary>
    private static byte[] Wav(int rate, int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out the first 8 bytes, so it is the other 36 header bytes plus the
        // data: 22086 for 11025 samples.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        // Bytes per second: one channel of two bytes, so twice the sample rate.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void Names_with_a_trailing_dot_or_apostrophe_load_through_the_manifest()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), AssetsRoot = _root });
        AudioClip? a = Resources.Load<AudioClip>("Voice/eng/Put people in the right vehicles.");
        AudioClip? b = Resources.Load<AudioClip>("Voice/eng/Let's go!");
        Assert.NotNull(a);
        Assert.Equal(0.5f, a!.Length, 3);
        Assert.Equal(1f, b!.Length, 3);
        // A second load hands back the same clip, not a newly decoded one.
        Assert.Same(a, Resources.Load<AudioClip>("Voice/eng/Put people in the right vehicles."));
    }

    [Fact]
    public void Sprites_take_their_size_from_the_view_box()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), AssetsRoot = _root });
        Sprite s = Resources.Load<Sprite>("Sprites/Sun")!;
        // The view box of 300 by 150 becomes 3 by 1.5, which is 100 box units to one world unit.
        Assert.Equal(3f, s.Size.X, 4);
        Assert.Equal(1.5f, s.Size.Y, 4);
        // The box starts at x = 10, yet the sprite is centred on its own origin.
        Assert.Equal(0f, s.LocalBounds.Center.X, 4);
    }

    [Fact]
    public void Missing_and_broken_resources_give_none_and_one_warning_each()
    {
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), AssetsRoot = _root, LogSinks = new[] { log } });
        // Twelve failed loads must leave four warnings, so a failure is remembered by name and not
        // reported again.
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(Resources.Load<AudioClip>("Voice/eng/Nothing here"));
            Assert.Null(Resources.Load<Sprite>("Sprites/Broken"));
            Assert.Null(Resources.Load<AudioClip>("Sprites/Noise"));
            Assert.Null(Resources.Load<AudioClip>("../outside"));
        }
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Registered_objects_and_factories_come_first()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), AssetsRoot = _root });
        var m = new Material("OutlinedSpriteFlat");
        rt.Resources.Register("Materials/OutlinedSpriteFlat", m);
        int made = 0;
        rt.Resources.RegisterFactory("Prefabs/Effects/Highlight", () => { made++; return SceneObject.CreateTemplate("Highlight"); });
        Assert.Same(m, Resources.Load<Material>("Materials/OutlinedSpriteFlat"));
        SceneObject? t1 = Resources.Load<SceneObject>("Prefabs/Effects/Highlight");
        SceneObject? t2 = Resources.Load<SceneObject>("Prefabs/Effects/Highlight");
        Assert.Same(t1, t2);
        // The factory ran for the first load only; the second one got the stored template.
        Assert.Equal(1, made);
    }

    /// <summary>A real sound file cut after a few bytes, the way a failed copy leaves it.</summary>
    public static TheoryData<int> ShortOggs() => new() { 4, 5, 12, 26, 27, 40 };

    [Theory]
    [MemberData(nameof(ShortOggs))]
    public void A_sound_cut_short_costs_only_itself_in_a_load_and_in_a_scene_preload(int length)
    {
        // Ordinal order picks the same file whatever order the file system lists them in.
        string real = Directory.GetFiles(Path.Combine(RepoAssets(), "Sounds"), "*.ogg").Order(StringComparer.Ordinal).First();
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        // The slice throws if the chosen sound is shorter than the longest case, 40 bytes.
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "cut.ogg"), File.ReadAllBytes(real)[..length]);
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), AssetsRoot = _root, LogSinks = new[] { log } });

        bool built = false;
        // The last argument lists what to preload: the cut sound first, then a good one that must
        // still load after it.
        rt.Scenes.Register(new SceneDefinition("Main", 1, _ => built = true, () => new[] { "Sounds/cut", "Voice/eng/Let's go!" }));
        AsyncOperation op = rt.Scenes.LoadSceneAsync(1);
        for (int i = 0; i < 10 && !op.IsDone; i++) rt.Step(1f / 60f);

        Assert.True(op.IsDone && built, "the scene did not load");
        Assert.Null(rt.Resources.Load<AudioClip>("Sounds/cut"));
        Assert.NotNull(rt.Resources.Load<AudioClip>("Voice/eng/Let's go!"));
        // The preload and the later direct load of the same name share one warning.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cut", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds assets/Sounds. Asking
    /// for Sounds as well passes over an unrelated folder named assets.
    /// </summary>
    private static string RepoAssets()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(a, "Sounds"))) return a;
        }
        throw new InvalidOperationException("assets folder not found");
    }
}
