/*
 * Checks where the game keeps its configuration, state and cache on each platform, and how
 * --data-dir overrides that. Platform, environment, home and temporary folder are all passed to
 * DataFolders.Resolve as arguments, so the real ones do not decide the result. The first test runs
 * a table of cases through it, and the second covers the override and two file names built on the
 * folders.
 */
using LittleWheels.Engine;
using LittleWheels.Hosting;
using Platform = LittleWheels.Hosting.DataFolders.Platform;

namespace LittleWheels.App.Tests;

public sealed class DataFoldersTests
{
    /// <summary>
    /// The columns fill the test method's parameters by position. Home may be empty or null, which
    /// both count as not known.
    /// </summary>
    public static TheoryData<string, string, string?, string, string, string, bool> Cases => new()
    {
        // platform, environment (NAME=value;...), home, config, state, cache, warns about home
        { "Linux", "", "/home/kid", "/home/kid/.config/littlewheels", "/home/kid/.local/state/littlewheels", "/home/kid/.cache/littlewheels", false },
        { "Linux", "XDG_CONFIG_HOME=/x/conf;XDG_STATE_HOME=/x/state;XDG_CACHE_HOME=/x/cache", "/home/kid", "/x/conf/littlewheels", "/x/state/littlewheels", "/x/cache/littlewheels", false },
        // Relative XDG values are not valid and are ignored.
        { "Linux", "XDG_CONFIG_HOME=conf", "/home/kid", "/home/kid/.config/littlewheels", "/home/kid/.local/state/littlewheels", "/home/kid/.cache/littlewheels", false },
        { "Linux", "", "", "/tmp/t/littlewheels-home/.config/littlewheels", "/tmp/t/littlewheels-home/.local/state/littlewheels", "/tmp/t/littlewheels-home/.cache/littlewheels", true },
        // With every XDG folder given, an empty home does not matter.
        { "Linux", "XDG_CONFIG_HOME=/x/c;XDG_STATE_HOME=/x/s;XDG_CACHE_HOME=/x/k", null, "/x/c/littlewheels", "/x/s/littlewheels", "/x/k/littlewheels", false },
        { "Windows", "APPDATA=/w/Roaming;LOCALAPPDATA=/w/Local", "/users/kid", "/w/Roaming/LittleWheels", "/w/Local/LittleWheels/State", "/w/Local/LittleWheels/Cache", false },
        { "MacOS", "", "/Users/kid", "/Users/kid/Library/Application Support/LittleWheels", "/Users/kid/Library/Logs/LittleWheels", "/Users/kid/Library/Caches/LittleWheels", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_platform_conventions(string platform, string env, string? home, string config, string state, string cache, bool warns)
    {
        // Splits "A=/x;B=/y" into a lookup. An empty text gives no variables, and a value must not
        // contain ';' or '=' itself.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        using var homeDir = new TempDir();
        // Stand the fake home folder up where the case expects it to exist.
        string? realHome = string.IsNullOrEmpty(home) ? home : homeDir.Path;
        var notes = new List<(LogLevel, string)>();
        // A variable that the case does not list comes back as null, as an unset one would.
        DataFolders f = DataFolders.Resolve(null, Enum.Parse<Platform>(platform), n => vars.GetValueOrDefault(n), realHome, "/tmp/t", notes);
        // Moves an expected path from the case's home to the real temporary one:
        // /home/kid/.cache/littlewheels becomes the temporary folder plus /.cache/littlewheels.
        // Paths outside home, such as /x/conf, stay as they are, and so do all paths when home is
        // empty.
        string Map(string p) => home is { Length: > 0 } && p.StartsWith(home, StringComparison.Ordinal) ? homeDir.Path + p[home.Length..] : p;
        Assert.Equal(Map(config), f.Config);
        Assert.Equal(Map(state), f.State);
        Assert.Equal(Map(cache), f.Cache);
        // Exactly one note is expected when a temporary home had to stand in.
        Assert.Equal(warns, notes.Count == 1);
    }

    [Fact]
    public void Data_dir_puts_all_three_under_one_folder()
    {
        var notes = new List<(LogLevel, string)>();
        // Each variable answers "/ignored" and home is empty, which without a data folder would
        // change the paths or add a note; neither may show in the results.
        DataFolders f = DataFolders.Resolve("/data/lw", Platform.Linux, _ => "/ignored", "", "/tmp", notes);
        Assert.Equal(("/data/lw/config", "/data/lw/state", "/data/lw/cache"), (f.Config, f.State, f.Cache));
        Assert.Empty(notes);
        Assert.Equal("/data/lw/config/preferences.json", f.PreferencesFile);
        Assert.Equal("/data/lw/state/events.jsonl", f.EventsFile);
    }
}
