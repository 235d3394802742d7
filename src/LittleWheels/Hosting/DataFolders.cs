/*
 * Decides where the game's files live and makes sure those folders exist. ForThisMachine gathers
 * the real platform, environment and home folder and passes them to Resolve, which only computes
 * paths and checks whether the home folder exists. Ensure then creates the three folders and
 * returns a record that may differ from the one it was called on, so later code must use the
 * returned one. Problems are added to the caller's notes list.
 */
using LittleWheels.Engine;

namespace LittleWheels.Hosting;

/// <summary>Where the game keeps its files: config (preferences, settings override, window size), state (logs,
/// events) and cache (rasterised pictures).</summary>
internal sealed record DataFolders(string Config, string State, string Cache)
{
    public const string AppFolder = "littlewheels";

    /// <summary>
    /// The file paths are computed from the three folders on each read, so they follow any folder
    /// that Ensure replaces.
    /// </summary>
    public string PreferencesFile => Path.Combine(Config, "preferences.json");
    public string SettingsOverrideFile => Path.Combine(Config, "settings.json");
    public string WindowFile => Path.Combine(Config, "window.json");
    public string LogFile => Path.Combine(State, "littlewheels.log");
    public string EventsFile => Path.Combine(State, "events.jsonl");
    public string RasterCache => Path.Combine(Cache, "raster");
    /// <summary>Store pictures taken with F12, beside the log and the events.</summary>
    public string Screenshots => Path.Combine(State, "screenshots");

    public enum Platform { Linux, Windows, MacOS }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>
    /// The folders for a platform. <paramref name="dataDir"/> puts all three under one folder. An empty or missing
    /// home folder falls back to the temporary folder, with a line in <paramref name="notes"/>.
    /// </summary>
    public static DataFolders Resolve(string? dataDir, Platform platform, Func<string, string?> env, string? home, string temp, List<(LogLevel, string)> notes)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            // A relative folder is resolved against the working directory: "play" run from /tmp
            // gives /tmp/play/config. Returning here skips the environment and home folder
            // entirely, so no note is added.
            string root = Path.GetFullPath(dataDir);
            return new DataFolders(Path.Combine(root, "config"), Path.Combine(root, "state"), Path.Combine(root, "cache"));
        }

        // Blank and relative values become null, so the ?? at each call falls through to the home
        // folder.
        string? Env(string name)
        {
            string? v = env(name);
            // Relative XDG paths are invalid and must be ignored.
            return string.IsNullOrWhiteSpace(v) || !Path.IsPathRooted(v) ? null : v;
        }

        bool homeOk = !string.IsNullOrWhiteSpace(home) && Directory.Exists(home);
        string Home()
        {
            if (homeOk) return home!;
            return Path.Combine(temp, AppFolder + "-home");
        }

        // Set only when a path really needed the home folder; ?? skips FromHome when the variable
        // is usable.
        bool usedHome = false;
        string FromHome(params string[] parts)
        {
            usedHome = true;
            return Path.Combine(new[] { Home() }.Concat(parts).ToArray());
        }

        DataFolders result;
        switch (platform)
        {
            case Platform.Windows:
            {
                // Config goes under the roaming profile, while state and cache stay under the
                // local one.
                string roaming = Env("APPDATA") ?? FromHome("AppData", "Roaming");
                string local = Env("LOCALAPPDATA") ?? FromHome("AppData", "Local");
                result = new DataFolders(
                    Path.Combine(roaming, "LittleWheels"),
                    Path.Combine(local, "LittleWheels", "State"),
                    Path.Combine(local, "LittleWheels", "Cache"));
                break;
            }
            case Platform.MacOS:
                // No variables are consulted here, so an unusable home folder is always reported.
                result = new DataFolders(
                    FromHome("Library", "Application Support", "LittleWheels"),
                    FromHome("Library", "Logs", "LittleWheels"),
                    FromHome("Library", "Caches", "LittleWheels"));
                break;
            default:
                // XDG_CONFIG_HOME=/cfg gives /cfg/littlewheels; unset, with home /home/u, it gives
                // /home/u/.config/littlewheels.
                result = new DataFolders(
                    Path.Combine(Env("XDG_CONFIG_HOME") ?? FromHome(".config"), AppFolder),
                    Path.Combine(Env("XDG_STATE_HOME") ?? FromHome(".local", "state"), AppFolder),
                    Path.Combine(Env("XDG_CACHE_HOME") ?? FromHome(".cache"), AppFolder));
                break;
        }
        // With all three XDG variables set, a missing home folder changes nothing and is not
        // reported.
        if (usedHome && !homeOk)
        {
            notes.Add((LogLevel.Warning, $"The home folder is empty or missing; keeping data under '{Home()}'"));
        }
        return result;
    }

    public static DataFolders ForThisMachine(string? dataDir, List<(LogLevel, string)> notes)
    {
        string? home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        // A blank variable is replaced by the profile folder the system reports; if that is blank
        // too, Resolve uses the temporary folder.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Resolve(dataDir, Current, Environment.GetEnvironmentVariable, home, Path.GetTempPath(), notes);
    }

    /// <summary>Creates the folders; one that cannot be made moves to the temporary folder.</summary>
    public DataFolders Ensure(List<(LogLevel, string)> notes)
    {
        // Each folder falls back on its own, so one failure leaves the other two in place.
        string Make(string dir, string kind)
        {
            try
            {
                Directory.CreateDirectory(dir);
                return dir;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string fallback = Path.Combine(Path.GetTempPath(), AppFolder, kind);
                // This call is outside the try, so a failure here reaches the caller.
                Directory.CreateDirectory(fallback);
                notes.Add((LogLevel.Warning, $"Could not create the {kind} folder '{dir}' ({e.Message}); using '{fallback}'"));
                return fallback;
            }
        }
        return new DataFolders(Make(Config, "config"), Make(State, "state"), Make(Cache, "cache"));
    }
}
