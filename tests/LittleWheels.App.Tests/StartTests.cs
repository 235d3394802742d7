/*
 * Runs the game as a process of its own and judges it from outside, by exit code, output streams
 * and the files it leaves under a temporary folder. Runs that end by themselves go through
 * AppProcess.RunToEnd. With --automation a test sends one command at a time and reads a JSON
 * reply, and it has to send "quit" before waiting for the exit. Log lines are read from stderr,
 * while the plain runs must leave stdout empty.
 */
using System.Text.Json.Nodes;

namespace LittleWheels.App.Tests;

public sealed class StartTests
{
    [Theory]
    [InlineData("--lang fr", "--lang takes eng or rus, not 'fr'")]
    [InlineData("--lang --kiosk", "--lang takes eng or rus, not the flag '--kiosk'")]
    [InlineData("--lang", "--lang takes eng or rus; nothing came after it")]
    [InlineData("--assets --kiosk", "--assets takes a folder, not the flag '--kiosk'")]
    [InlineData("--screenshot -h", "--screenshot takes a file name, not the flag '-h'")]
    [InlineData("--frames 0", "--frames takes a whole number of frames from 1 to 2147483647, not '0'")]
    [InlineData("--frames abc", "--frames takes a whole number of frames from 1 to 2147483647, not 'abc'")]
    [InlineData("--frames 10x", "--frames takes a whole number of frames from 1 to 2147483647, not '10x'")]
    [InlineData("--frames 99999999999", "--frames takes a whole number of frames from 1 to 2147483647, not '99999999999'")]
    [InlineData("--fixed-dt abc", "--fixed-dt takes seconds per frame, above 0 and at most 1 (for example 0.0166), not 'abc'")]
    [InlineData("--fixed-dt -0.5", "--fixed-dt takes seconds per frame, above 0 and at most 1 (for example 0.0166), not '-0.5'")]
    [InlineData("--fixed-dt NaN", "--fixed-dt takes seconds per frame, above 0 and at most 1 (for example 0.0166), not 'NaN'")]
    [InlineData("--seed x", "--seed takes a whole number, not 'x'")]
    [InlineData("--seed seven", "--seed takes a whole number, not 'seven'")]
    [InlineData("--bench everything", "--bench takes one of ")]
    [InlineData("--scene moon", "--scene takes game or carwash, not 'moon'")]
    public void A_bad_flag_value_stops_with_code_1_and_one_line_naming_the_flag_before_anything_runs(string flags, string line)
    {
        using var dir = new TempDir();
        // The flags are split at spaces, so no value in the table can contain one. "--lang fr"
        // becomes --headless, --lang, fr, while a lone "--lang" ends the arguments and tests the
        // missing value.
        string[] args = new[] { "--headless" }.Concat(flags.Split(' ')).ToArray();
        (int code, string stdout, string stderr) = AppProcess.RunToEnd(dir.Path, args);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Single is part of the check: a stack trace or a usage text after the message would fail
        // it. The trim removes the carriage return of a Windows line end.
        string only = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        // Only the start is compared, because the --bench row gives the message just up to its
        // list of choices.
        Assert.StartsWith(line, only, StringComparison.Ordinal);
        // A run that got as far as logging would have made this folder, so its absence shows that
        // the flags are checked first.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "state")), "nothing ran: no log folder");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("absent")]
    public void Without_a_display_a_window_run_says_what_to_do_in_one_line_and_fails(string? display)
    {
        using var dir = new TempDir();
        // Attribute arguments must be constants, so the row holds a marker word, and the display
        // number is looked up when the test runs. The null row passes through unchanged.
        if (display == "absent") display = AbsentDisplay();
        using var app = AppProcess.Start(dir.Path, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        (int code, string stdout) = app.WaitForExit();
        // Code 4 tells a missing display apart from a bad flag, which gives 1.
        Assert.Equal(4, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    // A display number no X server holds now: a fixed one may belong to someone's virtual display.
    private static string AbsentDisplay()
    {
        // Tries 990 down to 901 and takes the first number that has neither a lock file nor a
        // socket. If all ninety are taken, the answer is :999.
        for (int n = 990; n > 900; n--)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        }
        return ":999";
    }

    [Fact]
    public void The_game_starts_headless_and_runs_its_frames_without_errors()
    {
        using var dir = new TempDir();
        (int code, string stdout, string stderr) = AppProcess.RunToEnd(dir.Path, "--headless", "--frames", "300", "--seed", "5");
        Assert.Equal(0, code);
        // Exit code 0 alone would not show that all 300 frames were run, so the closing message
        // with its count is checked too.
        Assert.Contains("Headless run finished after 300 frames", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Analytics_events_reach_the_console_and_one_json_line_each_in_the_events_file()
    {
        using var dir = new TempDir();
        using var app = AppProcess.Start(dir.Path, "--headless", "--automation");
        app.Send("step 60");
        Assert.Empty(app.Send("events")["events"]!.AsArray()); // nothing before the consent screen is accepted
        app.Send("tap-ui AcceptButton");
        app.Send("step 120");
        // This list is taken before "quit" and compared with the file afterwards, so the test also
        // requires that quitting adds no event of its own.
        JsonArray events = app.Send("events")["events"]!.AsArray();
        Assert.Contains(events, e => (string?)e!["name"] == "game_start");
        app.Send("quit");
        // The file is read only once the process has ended, so that nothing is still being written
        // to it.
        Assert.Equal(0, app.WaitForExit().exitCode);

        // Read as raw bytes because File.ReadAllText would swallow a byte-order mark (EF BB BF in
        // UTF-8) and hide it from the check below.
        byte[] bytes = File.ReadAllBytes(Path.Combine(dir.Path, "state", "events.jsonl"));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark in front of the first line
        string[] lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both sides are written out again by JsonNode, so spacing within a line does not matter,
        // but the order of events and of the properties in each one does.
        Assert.Equal(events.Select(e => e!.ToJsonString()), lines.Select(l => JsonNode.Parse(l)!.ToJsonString()));
    }

    [Fact]
    public void Broken_files_in_the_data_folder_are_logged_kept_and_the_game_starts_with_defaults()
    {
        using var dir = new TempDir();
        string config = Path.Combine(dir.Path, "config");
        Directory.CreateDirectory(config);
        // The text breaks off inside an object, so it cannot be parsed, yet it holds a readable
        // GamesCount of 4 that must not slip into the game.
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"ints\": {\"GamesCount\": 4");
        const string userSettings = "{ \"links\": { \"privacyPolicy\": ";
        File.WriteAllText(Path.Combine(config, "settings.json"), userSettings);

        using var app = AppProcess.Start(dir.Path, "--headless", "--automation");
        Assert.True((bool)app.Send("step 10")["ok"]!);
        // An empty set of ints shows that nothing was salvaged from the damaged file: GamesCount
        // is absent, not 4.
        Assert.Empty(app.Send("prefs")["prefs"]!["ints"]!.AsObject());
        app.Send("quit");
        Assert.Equal(0, app.WaitForExit().exitCode);

        // Taken after the exit, when the log is complete.
        string log = app.Stderr;
        Assert.Contains(log.Split('\n'), l => l.StartsWith("[warn] Preferences file", StringComparison.Ordinal));
        Assert.Contains(log.Split('\n'), l => l.StartsWith("[warn] Settings file", StringComparison.Ordinal) && l.Contains("not valid JSON", StringComparison.Ordinal));
        // The unreadable preferences are set aside, not lost; the user's settings file is left as it was.
        string aside = Assert.Single(Directory.GetFiles(config, "preferences.json.corrupt-*"));
        Assert.Equal("{\"ints\": {\"GamesCount\": 4", File.ReadAllText(aside));
        Assert.Equal(userSettings, File.ReadAllText(Path.Combine(config, "settings.json")));
    }
}
