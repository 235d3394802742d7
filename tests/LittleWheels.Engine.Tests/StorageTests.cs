/*
 * Checks that preferences survive on disk when files are damaged, locked, oversized or unwritable.
 * A typical test plants something at the preferences path, starts a Runtime on a
 * FilePreferenceBackend, and reads and sets values through the static Preferences. Step then ends
 * a frame, which hands a dirty store to the background writer, and Flush waits for that writer. A
 * second backend or runtime on the same path shows what really reached the disk. FailingBackend
 * takes the place of the file where the pace of retries matters.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case gets its
    /// own folder and the counts of set-aside files start at zero. The folder is not created here:
    /// tests that plant a file create it first, the others leave that to the backend's save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-prefs-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // The check is needed because a test may return before anything was created, and
        // Directory.Delete throws on a missing folder.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_with_odd_keys()
    {
        var backend = new FilePreferenceBackend(File_);
        // A block rather than a using declaration, so the first runtime is disposed before the
        // second one opens the same file.
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = backend }))
        {
            Preferences.SetInt("7 + _wheel0", 3);
            Preferences.SetInt("-4_rust", 1);
            Preferences.SetString("Language", "rus");
            Preferences.SetFloat("vol", 0.25f);
            rt.Step(0.016f); // saved at the end of the frame because it is dirty, by the background writer
            // Step merely hands the data over; without this wait the file might not exist yet when
            // the next line looks for it.
            backend.Flush();
            Assert.True(File.Exists(File_));
            // Clean after a single frame: the mark is dropped when the save is handed over, and a
            // failed write raises it again at a later end of frame.
            Assert.False(rt.Prefs.IsDirty);
        }
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(3, Preferences.GetInt("7 + _wheel0"));
        Assert.Equal(1, Preferences.GetInt("-4_rust"));
        Assert.Equal("rus", Preferences.GetString("Language"));
        // 0.25 is exact in binary, so it can be compared without a tolerance after its trip
        // through text.
        Assert.Equal(0.25f, Preferences.GetFloat("vol"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
    }

    /// <summary>
    /// The rows fail at different depths: JSON that stops early, bytes that are no JSON, whole JSON
    /// whose root is an array, and the right shape with a value of the wrong type. Each must still
    /// start the game, log a warning and leave one copy aside.
    /// </summary>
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
        var backend = new FilePreferenceBackend(File_);
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = backend, LogSinks = new[] { log } });
        // The first row does contain a 4 for this key, yet the default 0 is expected: nothing is
        // salvaged from JSON that breaks off.
        Assert.Equal(0, Preferences.GetInt("GamesPlayedCount"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Preferences.SetInt("GamesPlayedCount", 1);
        rt.Step(0.016f);
        backend.Flush();
        // The first runtime is still open here, so it is the Flush above, not its disposal, that
        // guarantees a finished file.
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(1, Preferences.GetInt("GamesPlayedCount"));
    }

    [Fact]
    public void Each_save_writes_only_the_values_of_that_moment_keys_sorted()
    {
        // No runtime here: Save is called directly and has finished when it returns, so the file
        // can be read at once without Flush.
        var backend = new FilePreferenceBackend(File_);
        var data = new PreferenceData();
        data.Ints["b"] = 2;
        // Quotes and Cyrillic letters in a key force escaping on the way out and unescaping on the
        // way back.
        data.Ints["a \"quoted\" ключ"] = -1;
        data.Floats["vol"] = 0.25f;
        data.Floats["broken"] = float.PositiveInfinity; // JSON has none: left out
        data.Strings["Language"] = "rus";
        // Bulky and removed before the second save, so rewriting the file in place without
        // shortening it would leave a tail behind the closing brace.
        data.Strings["long"] = new string('x', 5000);
        backend.Save(data);

        // A second, smaller save: nothing of the first may be left in the file.
        data.Ints.Remove("b");
        data.Strings.Remove("long");
        data.Floats["vol"] = 1f;
        backend.Save(data);
        // The whole text is compared, which fixes the format: sections in the order ints, floats,
        // strings, two-space indents, \n on every platform, non-ASCII letters escaped and 1f
        // written as 1. The infinite "broken" is still in the data and must be missing again.
        Assert.Equal("{\n  \"ints\": {\n    \"a \\u0022quoted\\u0022 \\u043A\\u043B\\u044E\\u0447\": -1\n  },\n  \"floats\": {\n    \"vol\": 1\n  },\n"
            + "  \"strings\": {\n    \"Language\": \"rus\"\n  }\n}", File.ReadAllText(File_));
        PreferenceData back = new FilePreferenceBackend(File_).Load();
        Assert.Equal(-1, back.Ints["a \"quoted\" ключ"]);
        Assert.Single(back.Ints);
    }

    [Fact]
    public void An_interrupted_save_leaves_the_old_file_whole()
    {
        var backend = new FilePreferenceBackend(File_);
        var data = new PreferenceData();
        data.Ints["SessionNumber"] = 2;
        backend.Save(data);
        // Plants the half-written temporary file that a killed save would leave beside the good
        // one. Because the real file is replaced after the new text is complete, the value 2 must
        // still be there.
        File.WriteAllText(File_ + ".tmp", "{\"ints\": {\"SessionNu"); // killed while writing the next one
        PreferenceData loaded = new FilePreferenceBackend(File_).Load();
        Assert.Equal(2, loaded.Ints["SessionNumber"]);
        // Loading also clears the leftover away, so it cannot pile up or be taken for data.
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    /// <summary>
    /// A repeated key takes its last value, while a repeated section is merged with the first.
    /// 1e300 and -1e39 lie outside the float range of about 3.4e38, and 3000000000 is above int's
    /// 2147483647, so these are dropped rather than clamped. In the last row the key holds a real
    /// line break, which the warning must show as a backslash and an n.
    /// </summary>
    public static TheoryData<string, string, string> PartlyBroken() => new()
    {
        // content, what must be read from it, what the warning names
        { "{\"ints\": {\"a\": 1, \"a\": 2, \"b\": 3}}", "a=2 b=3", "key 'a' appears twice" },
        { "{\"ints\": {\"a\": 1}, \"ints\": {\"b\": 2}}", "a=1 b=2", "section 'ints' appears twice" },
        { "{\"ints\": {\"b\": 4}, \"floats\": {\"big\": 1e300, \"tiny\": -1e39, \"vol\": 0.5}}", "b=4 vol=0.5", "'big' is not a finite number" },
        { "{\"ints\": {\"a\": \"text\", \"b\": 4, \"c\": 3000000000}}", "b=4", "'a' is not an integer" },
        { "{\"strings\": {\"Language\": 7, \"x\\n[error] forged\": 1}, \"ints\": {\"b\": 4}}", "b=4", "x\\n[error] forged" },
    };

    /// <summary>
    /// Damage to single values costs those values alone. The rest is used, the untouched original
    /// is kept aside, and the next save writes a file that loads without complaint.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyBroken))]
    public void A_partly_broken_file_starts_with_what_reads_is_kept_aside_and_saves_again(string content, string expected, string named)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, content);
        var log = new RecordingLogSink();
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { log } }))
        {
            PreferenceData d = rt.Prefs.Snapshot();
            // Ints and floats are joined and sorted because dictionary order is not guaranteed;
            // the third row gives "b=4 vol=0.5". Strings are not listed, so a bad one shows
            // through the warning instead.
            string read = string.Join(" ", d.Ints.Select(kv => $"{kv.Key}={kv.Value}").Concat(d.Floats.Select(kv => $"{kv.Key}={kv.Value}")).Order(StringComparer.Ordinal));
            Assert.Equal(expected, read);
            // One warning for the whole file, even where a row has two bad values, such as 'a' and
            // 'c' in the fourth.
            LogEntry warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Contains(named, warning.Message, StringComparison.Ordinal);
            // A line break taken raw from a key would let file content pass for a separate log
            // line.
            Assert.DoesNotContain('\n', warning.Message);
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
            Preferences.SetInt("next", 1);
            // There is no Flush before the block ends, so disposing the runtime has to get this
            // save onto the disk before the next one reads it.
            rt.Step(0.016f);
        }
        var again = new RecordingLogSink();
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { again } });
        Assert.Equal(1, Preferences.GetInt("next"));
        Assert.Empty(again.Entries);
    }

    [Fact]
    public void A_file_another_program_holds_locked_never_stops_the_start()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(File_, "{\"ints\": {\"a\": 1}}");
        var log = new RecordingLogSink();
        // Declared outside because the value must be read while the runtime lives, whereas the
        // checks wait until the lock is released: on Windows the test could not read the content
        // before that either.
        int read;
        using (new FileStream(File_, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Disposed before the stream closes, so start, read and shutdown all happen under the
            // lock.
            using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { log } });
            read = Preferences.GetInt("a");
        }
        if (OperatingSystem.IsWindows())
        {
            // There the lock refuses the read: the file is set aside, its content kept rather than overwritten.
            Assert.Equal(0, read);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable", StringComparison.Ordinal));
            Assert.Equal("{\"ints\": {\"a\": 1}}", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
            return;
        }
        // Elsewhere such a lock is only advice, and saves replace the file whole: what is there is read.
        Assert.Equal(1, read);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("fifo", "a named pipe, not a regular file")]
    [InlineData("huge", "more than the 1048576 allowed")]
    public void A_file_that_is_no_file_or_is_far_too_big_goes_aside_at_once_and_saves_work_again(string kind, string named)
    {
        // mkfifo is a Unix command. The return skips both rows on Windows, the oversized one too.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        if (kind == "fifo")
        {
            // Opening a pipe for reading blocks until somebody writes to it, so a backend that
            // opened it without first looking at its kind would hang the start. WaitForExit makes
            // sure the pipe exists before the backend looks.
            using var p = System.Diagnostics.Process.Start("mkfifo", File_);
            p.WaitForExit();
        }
        else
        {
            // A million keys: read whole it held up the first frames and was written back at every save.
            using var w = new StreamWriter(File_);
            w.Write("{\"ints\": {\"kept\": 1");
            // Most entries take 19 characters, such as , "k123456": 123456, which makes about 18.8
            // million bytes, some 18 times the limit. The JSON is valid, so size is the sole
            // reason to refuse it.
            for (int i = 0; i < 1_000_000; i++) w.Write($", \"k{i}\": {i}");
            w.Write("}}");
        }
        var log = new RecordingLogSink();
        var backend = new FilePreferenceBackend(File_);
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = backend, LogSinks = new[] { log } }))
        {
            // "kept" is the very first key, so a 0 shows that not even the beginning of the
            // oversized file was used.
            Assert.Equal(0, Preferences.GetInt("kept"));
            LogEntry warning = Assert.Single(log.Entries);
            Assert.Contains("is unreadable (", warning.Message, StringComparison.Ordinal);
            Assert.Contains(named, warning.Message, StringComparison.Ordinal);
            Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*"));
            Preferences.SetInt("next", 2);
            rt.Step(0.016f);
            backend.Flush();
        }
        Assert.Equal(2, new FilePreferenceBackend(File_).Load().Ints["next"]);
    }

    [Fact]
    public void A_stored_text_is_bounded_in_the_file_and_when_the_game_sets_it()
    {
        Directory.CreateDirectory(_dir);
        // One character over the limit, the smallest text that must be refused.
        string big = new('x', PreferenceStore.MaxTextLength + 1);
        File.WriteAllText(File_, $"{{\"strings\": {{\"Language\": \"rus\", \"huge\": \"{big}\"}}}}");
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { log } });
        Assert.Equal("rus", Preferences.GetString("Language"));
        // The long text is dropped whole instead of being cut to fit, and its neighbour above is
        // still read.
        Assert.False(Preferences.HasKey("huge"));
        Assert.Contains("'huge' is longer than 4096 characters", Assert.Single(log.Entries).Message, StringComparison.Ordinal);

        Preferences.SetString("Language", big);
        // A refused set leaves the earlier value in place; it neither clears nor shortens it.
        Assert.Equal("rus", Preferences.GetString("Language"));
        // One entry from loading the file and one from the refused set.
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void A_value_json_cannot_hold_does_not_stop_the_other_values_being_saved()
    {
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) }))
        {
            Preferences.SetFloat("odd", float.PositiveInfinity);
            Preferences.SetInt("kept", 5);
            rt.Step(0.016f);
            // Clean although "odd" could not be written: if a value JSON cannot hold kept the
            // store dirty, the save would be repeated for as long as the game runs.
            Assert.False(rt.Prefs.IsDirty);
        }
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(5, Preferences.GetInt("kept"));
        Assert.False(Preferences.HasKey("odd"));
    }

    /// <summary>
    /// Keeps preferences in memory and throws from Save for as long as Fail is set, so the pace of
    /// retries can be counted without a disk.
    /// </summary>
    private sealed class FailingBackend : IPreferenceBackend
    {
        public bool Fail = true;
        public int Attempts;
        public PreferenceData? Saved;
        public PreferenceData Load() => new();

        public void Save(PreferenceData data)
        {
            // Counted before the throw, so failed tries are included.
            Attempts++;
            if (Fail) throw new IOException("No space left on device");
            // A copy, so later changes to the caller's data cannot alter what the test examines.
            Saved = data.Clone();
        }
    }

    [Fact]
    public void A_save_that_keeps_failing_is_tried_less_and_less_often_and_the_values_are_saved_when_it_works_again()
    {
        var backend = new FailingBackend();
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = backend, LogSinks = new[] { log } });
        Preferences.SetInt("GamesCount", 3);
        // With tries at 0, 1, 3, 7, 15, 31 and 63 seconds and then every 60 up to 543, ten minutes
        // give about 15, well inside the range checked below.
        rt.Frames(60 * 60 * 10); // ten minutes
        // After 1, 2, 4, ... seconds, then once a minute: far from one try (and one error line) a frame.
        Assert.InRange(backend.Attempts, 12, 20);
        Assert.InRange(log.Count(LogLevel.Error, "Could not save preferences"), 1, 20);
        backend.Fail = false;
        // One frame more than the longest wait, so another try falls in this stretch wherever in
        // its wait the store was.
        rt.Frames(PreferenceStore.MaxRetryFrames + 1);
        Assert.Equal(3, backend.Saved!.Ints["GamesCount"]);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_goes_aside_and_saves_work_again()
    {
        // Creates a folder bearing the file's own name, together with its parent.
        Directory.CreateDirectory(File_);
        var log = new RecordingLogSink();
        using (var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_), LogSinks = new[] { log } }))
        {
            Preferences.SetInt("kept", 2);
            rt.Step(0.016f);
        }
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is a folder", StringComparison.Ordinal));
        // No error means the save itself went through, so the folder had left the path by then.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        using var rt2 = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = new FilePreferenceBackend(File_) });
        Assert.Equal(2, Preferences.GetInt("kept"));
    }

    [Fact]
    public void A_save_that_fails_off_the_game_thread_keeps_the_values_and_saves_them_once_the_disk_works()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "blocker");
        // The backend needs a folder of this name, so each save fails until the file is deleted.
        File.WriteAllText(blocker, ""); // a file where the folder should be
        string path = Path.Combine(blocker, "prefs.json");
        var backend = new FilePreferenceBackend(path);
        var log = new RecordingLogSink();
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Preferences = backend, LogSinks = new[] { log } });
        Preferences.SetInt("GamesCount", 4);
        rt.Step(0.016f);
        // Order matters: the first Step hands the save over, Flush waits until it has failed, and
        // the next Step collects the failure and marks the store dirty again.
        backend.Flush();
        rt.Step(0.016f); // the writer's answer is taken at the next end of frame
        Assert.True(rt.Prefs.IsDirty);
        // Still one error after two frames: the failure starts a wait instead of a new try in the
        // same frame.
        Assert.Equal(1, log.Count(LogLevel.Error, "Could not save preferences"));

        File.Delete(blocker);
        // Runs past the first retry wait. Flush then lets the write finish and one more Step
        // collects its result before the mark is checked.
        rt.Frames(PreferenceStore.RetryAfterFrames + 1);
        backend.Flush();
        rt.Step(0.016f);
        Assert.False(rt.Prefs.IsDirty);
        Assert.Equal(4, new FilePreferenceBackend(path).Load().Ints["GamesCount"]);
    }
}
