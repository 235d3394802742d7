using LittleWheels.Engine;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-prefs-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_with_odd_keys()
    {
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) }))
        {
            Preferences.SetInt("7 + _wheel0", 3);
            Preferences.SetInt("-4_rust", 1);
            Preferences.SetString("Language", "rus");
            Preferences.SetFloat("vol", 0.25f);
            rt.Step(0.016f); // saved at the end of the frame because it is dirty
            Assert.True(File.Exists(File_));
        }
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(3, Preferences.GetInt("7 + _wheel0"));
        Assert.Equal(1, Preferences.GetInt("-4_rust"));
        Assert.Equal("rus", Preferences.GetString("Language"));
        Assert.Equal(0.25f, Preferences.GetFloat("vol"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
    }

    [Theory]
    [InlineData("{\"ints\": {\"GamesPlayedCount\": 4")] // cut off mid-write
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    public void A_broken_file_is_moved_aside_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, content);
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { log } });
        Assert.Equal(0, Preferences.GetInt("GamesPlayedCount"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Preferences.SetInt("GamesPlayedCount", 1);
        rt.Step(0.016f);
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(1, Preferences.GetInt("GamesPlayedCount"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_old_file_whole()
    {
        var backend = new FilePreferenceBackend(File_);
        var data = new PreferenceData();
        data.Ints["SessionNumber"] = 2;
        backend.Save(data);
        File.WriteAllText(File_ + ".tmp", "{\"ints\": {\"SessionNu"); // killed while writing the next one
        PreferenceData loaded = new FilePreferenceBackend(File_).Load();
        Assert.Equal(2, loaded.Ints["SessionNumber"]);
        Assert.False(File.Exists(File_ + ".tmp"));
    }
}
