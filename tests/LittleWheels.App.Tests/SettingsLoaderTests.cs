/*
 * Checks how SettingsLoader lays a user's settings over the shipped ones and what it does with bad
 * input. Merge works on texts and Load on files; both report problems through a callback, which
 * the tests collect and count. A single bad value costs only its own field, a broken user copy is
 * ignored as a whole, and a broken shipped file leaves the built-in defaults. Warnings have to
 * name the field without repeating the bad value.
 */
using LittleWheels.Engine;
using LittleWheels.Game.Core;
using LittleWheels.Settings;

namespace LittleWheels.App.Tests;

public sealed class SettingsLoaderTests
{
    /// <summary>
    /// Several values differ from the built-in defaults, such as a fill rate of 0.9 against 1, so a
    /// test can tell which of the two a field fell back to.
    /// </summary>
    private const string Shipped = """
        {
          "eventServer": { "url": "https://events.example/", "productName": "LittleWheels" },
          "ads": {
            "sdkKey": "shipped-secret-key",
            "bannerAdUnitId": "0123456789abcdef",
            "interstitialAdUnitId": "1123456789abcdef",
            "rewardedAdUnitId": "2123456789abcdef",
            "standIn": { "fillRate": 0.9, "loadDelayMin": 0.5, "loadDelayMax": 2.0, "failureRate": 0.05 }
          },
          "links": {
            "storeWeb": "https://store.example/web",
            "storeApp": "https://store.example/app",
            "privacyPolicy": "https://site.example/privacy",
            "termsOfUse": "https://site.example/terms"
          }
        }
        """;

    /// <summary>
    /// Runs the loader on texts and collects its messages. Info lines are dropped, so the counts in
    /// the tests cover only what is more or less serious than that level.
    /// </summary>
    private static (GameSettings settings, List<string> warnings) Merge(string shipped, string? user)
    {
        var lines = new List<string>();
        GameSettings s = SettingsLoader.Merge(shipped, "shipped", user, "user", (level, msg) =>
        {
            if (level != LogLevel.Info) lines.Add(msg);
        });
        return (s, lines);
    }

    /// <summary>
    /// Parsed anew on each use: two reads are equal by value but are not the same object.
    /// </summary>
    private static GameSettings ShippedSettings => Merge(Shipped, null).settings;

    /// <summary>
    /// A bad single value falls back to the built-in default, not to the shipped one: a fill rate
    /// of 1.5 gives 1, not 0.9. In the last row the whole "links" section has the wrong type, so it
    /// is skipped and the shipped links stay.
    /// </summary>
    public static TheoryData<string, string, string, Func<GameSettings, object>, object> BadValues => new()
    {
        // user override, field named in the log, text that must never be logged, read-back, expected value
        { """{"eventServer":{"url":"ftp://events.example/leak"}}""", "eventServer.url", "leak", s => s.EventServerUrl, "" },
        { """{"eventServer":{"url":"javascript:alert(1)"}}""", "eventServer.url", "alert", s => s.EventServerUrl, "" },
        { """{"eventServer":{"url":42}}""", "eventServer.url", "42", s => s.EventServerUrl, "" },
        { """{"eventServer":{"productName":""}}""", "eventServer.productName", "\"\"", s => s.ProductName, "LittleWheels" },
        { """{"ads":{"sdkKey":12345678}}""", "ads.sdkKey", "12345678", s => s.AdSdkKey, "" },
        { """{"ads":{"bannerAdUnitId":"TOPSECRETUNIT001"}}""", "ads.bannerAdUnitId", "TOPSECRET", s => s.BannerAdUnitId, "" },
        { """{"ads":{"rewardedAdUnitId":"abc123secret"}}""", "ads.rewardedAdUnitId", "abc123secret", s => s.RewardedAdUnitId, "" },
        { """{"ads":{"standIn":{"fillRate":1.5}}}""", "ads.standIn.fillRate", "1.5", s => s.AdsStandIn.FillRate, 1f },
        { """{"ads":{"standIn":{"fillRate":"most"}}}""", "ads.standIn.fillRate", "most", s => s.AdsStandIn.FillRate, 1f },
        { """{"ads":{"standIn":{"loadDelayMin":-1}}}""", "ads.standIn.loadDelayMin", "-1", s => s.AdsStandIn.LoadDelayMin, 0.5f },
        { """{"ads":{"standIn":{"failureRate":null}}}""", "ads.standIn.failureRate", "null", s => s.AdsStandIn.FailureRate, 0f },
        { """{"links":{"storeApp":"market://details?id=secretapp"}}""", "links.storeApp", "secretapp", s => s.StoreAppUrl, "" },
        { """{"links":{"privacyPolicy":"not a link"}}""", "links.privacyPolicy", "not a link", s => s.PrivacyPolicyUrl, "" },
        { """{"links":{"termsOfUse":["https://site.example/terms"]}}""", "links.termsOfUse", "site.example", s => s.TermsOfUseUrl, "" },
        { """{"links":"https://site.example/all"}""", "links", "site.example", s => s.PrivacyPolicyUrl, "https://site.example/privacy" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_logs_one_line_naming_its_field_and_that_field_falls_back(string user, string field, string secret, Func<GameSettings, object> read, object expected)
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped, user);
        string line = Assert.Single(warnings);
        // The quotes belong to the check: 'links' must not be satisfied by 'links.storeApp'.
        Assert.Contains($"'{field}'", line, StringComparison.Ordinal);
        Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
        Assert.Equal(expected, read(s));
        // Every other field keeps the shipped value.
        Dictionary<string, object?> now = Flatten(s), before = Flatten(ShippedSettings);
        // At most one, not exactly one, because a fallback can equal the shipped value, as with
        // the product name and the shortest delay of 0.5.
        Assert.True(now.Count(kv => !Equals(kv.Value, before[kv.Key])) <= 1);
    }

    /// <summary>
    /// Turns the settings into name and value pairs so that two of them can be compared field by
    /// field. The nested ad settings are spread out under a prefix; left whole, they would count as
    /// one field however many of their values changed.
    /// </summary>
    private static Dictionary<string, object?> Flatten(GameSettings s)
    {
        // Static properties such as Default and Current are skipped, as they are not values of
        // this instance.
        var d = typeof(GameSettings).GetProperties().Where(p => p.PropertyType != typeof(AdsStandInSettings) && p.GetIndexParameters().Length == 0 && !p.GetMethod!.IsStatic)
            .ToDictionary(p => p.Name, p => p.GetValue(s));
        foreach (var p in typeof(AdsStandInSettings).GetProperties()) d["AdsStandIn." + p.Name] = p.GetValue(s.AdsStandIn);
        // This follows from the event server's URL, so one bad URL would otherwise count as two
        // changed fields.
        d.Remove(nameof(GameSettings.EventServerEnabled));
        return d;
    }

    [Fact]
    public void The_user_copy_overrides_field_by_field()
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped, """{"eventServer":{"url":""},"ads":{"standIn":{"fillRate":0}}}""");
        // An empty URL and a rate of 0 are valid choices, not missing values, so they replace the
        // shipped ones without a warning.
        Assert.Empty(warnings);
        Assert.False(s.EventServerEnabled);
        Assert.Equal(0f, s.AdsStandIn.FillRate);
        // Compares whole settings by value, which also proves that the other fields kept their
        // shipped values.
        Assert.Equal(ShippedSettings with { EventServerUrl = "", AdsStandIn = ShippedSettings.AdsStandIn with { FillRate = 0 } }, s);
    }

    /// <summary>
    /// Text that is not JSON, a root that is not an object, an empty file, and a key given twice,
    /// both inside a section and at the top.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("""{"links": {"storeWeb": "https://a.example/", "storeWeb": "https://b.example/"}}""")]
    [InlineData("""{"ads": {"standIn": {"fillRate": 0.5}}, "ads": {"sdkKey": "k"}}""")]
    public void A_broken_user_copy_is_ignored_with_one_line(string user)
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped, user);
        Assert.Single(warnings);
        // Nothing is taken from a broken copy, not even its readable parts: the "k" given as
        // sdkKey in the last case does not arrive.
        Assert.Equal(ShippedSettings, s);
    }

    [Fact]
    public void A_shipped_file_with_a_key_twice_gives_one_line_and_the_defaults()
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped.Replace("\"productName\": \"LittleWheels\"", "\"productName\": \"A\", \"productName\": \"B\"", StringComparison.Ordinal), null);
        Assert.Contains("twice", Assert.Single(warnings), StringComparison.Ordinal);
        // With no user copy and an unusable shipped text, the result is the defaults as a whole,
        // without the shipped values that could still be read.
        Assert.Equal(GameSettings.Default, s);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_named_in_one_line_and_ignored()
    {
        using var dir = new TempDir();
        string shipped = Path.Combine(dir.Path, "shipped.json");
        File.WriteAllText(shipped, Shipped);
        string folder = Path.Combine(dir.Path, "settings.json");
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        // This callback keeps messages of any level, so Single counts info lines too.
        GameSettings s = SettingsLoader.Load(shipped, folder, (_, m) => lines.Add(m));
        Assert.Contains("is a folder", Assert.Single(lines), StringComparison.Ordinal);
        Assert.Equal(ShippedSettings, s);

        lines.Clear();
        // The same folder now stands in the place of the shipped file, and there the fallback is
        // the defaults.
        Assert.Equal(GameSettings.Default, SettingsLoader.Load(folder, null, (_, m) => lines.Add(m)));
        Assert.Contains("is a folder", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fifo", "a named pipe, not a regular file")]
    [InlineData("huge", "more than the 1048576 allowed")]
    public void A_user_copy_that_is_no_file_or_is_far_too_big_is_ignored_at_once_with_one_line(string kind, string named)
    {
        // mkfifo is not a Windows command, so there both cases pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        string shipped = Path.Combine(dir.Path, "shipped.json");
        File.WriteAllText(shipped, Shipped);
        string user = Path.Combine(dir.Path, "settings.json");
        if (kind == "fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", user);
            // The pipe has to exist before Load runs. Nothing ever writes to it, so simply opening
            // it to read would hang the test.
            p.WaitForExit();
        }
        else
        {
            // 2 << 20 is 2,097,152 letters, about twice the limit. The JSON itself is well formed,
            // which leaves the size as the reason to refuse it.
            File.WriteAllText(user, "{\"links\": {\"storeWeb\": \"https://a.example/" + new string('a', 2 << 20) + "\"}}");
        }
        var lines = new List<string>();
        GameSettings s = SettingsLoader.Load(shipped, user, (_, m) => lines.Add(m));
        string line = Assert.Single(lines);
        Assert.Contains("is unreadable (", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal(ShippedSettings, s);
    }

    [Fact]
    public void A_field_name_or_a_text_from_the_file_is_bounded_and_cannot_forge_a_line()
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped, "{\"links\": {\"storeWeb\": \"https://a.example/" + new string('a', 5000) + "\"}, \"x\\n[error] FORGED\": 1}");
        // One line for the link that is too long and one for the unknown field.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'links.storeWeb'", StringComparison.Ordinal) && w.Contains("longer than 2048", StringComparison.Ordinal));
        // The field name in the JSON holds a real line break. The log must show it as a backslash
        // and an n, so that the text after it cannot pass for a log line of its own.
        Assert.Contains(warnings, w => w.Contains("'x\\n[error] FORGED'", StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w));
        // The link of over 5000 characters falls back to empty, not to the shipped address.
        Assert.Equal("", s.StoreWebUrl);
    }

    [Fact]
    public void Unknown_fields_and_a_delay_range_upside_down_each_log_once()
    {
        (GameSettings s, List<string> warnings) = Merge(Shipped, """{"ads":{"sdkKeyy":"x","standIn":{"loadDelayMin":5,"loadDelayMax":1}}}""");
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'ads.sdkKeyy'", StringComparison.Ordinal));
        // The delays 5 and 1 are only wrong as a pair; the one warning names the upper end, and
        // both ends go back to their defaults.
        Assert.Contains(warnings, w => w.Contains("'ads.standIn.loadDelayMax'", StringComparison.Ordinal));
        Assert.Equal(GameSettings.Default.AdsStandIn.LoadDelayMin, s.AdsStandIn.LoadDelayMin);
        Assert.Equal(GameSettings.Default.AdsStandIn.LoadDelayMax, s.AdsStandIn.LoadDelayMax);
    }

    [Fact]
    public void The_shipped_file_beside_the_game_loads_cleanly_and_a_missing_one_falls_back_to_defaults()
    {
        var lines = new List<string>();
        GameSettings s = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), null, (_, m) => lines.Add(m));
        Assert.Empty(lines);
        // Ad unit ids are 16 lowercase hex digits, the form that the bad ids in the table above
        // fail to meet.
        Assert.Matches("^[0-9a-f]{16}$", s.InterstitialAdUnitId);
        Assert.StartsWith("https://", s.PrivacyPolicyUrl, StringComparison.Ordinal);

        lines.Clear();
        GameSettings d = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, "no-such-settings.json"), null, (_, m) => lines.Add(m));
        // A missing shipped file is reported once and does not throw.
        Assert.Single(lines);
        Assert.Equal(GameSettings.Default, d);
    }

    [Fact]
    public void The_game_reads_the_registered_settings_or_the_defaults()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogSinks = new ILogSink[] { new RecordingLogSink() } });
        // Nothing is registered yet, so Current has to hand out the Default object itself.
        Assert.Same(GameSettings.Default, GameSettings.Current);
        // Kept in a variable because ShippedSettings builds a new object on each read, and the
        // check below asks for the same one.
        GameSettings loaded = ShippedSettings;
        rt.Resources.Register(GameSettings.ResourcePath, loaded);
        Assert.Same(loaded, GameSettings.Current);
    }
}
