/*
 * Turns the command line into an AppOptions and hands it to the caller's delegate. Run has Build
 * make the root command and a reader, parses the arguments, and then either prints one error line
 * or invokes the delegate with what the reader returns. Each option that takes a value carries its
 * own parser, which goes through Value first and then checks range or choice. Those parsers share
 * a set of flag names that Build must fill before anything is parsed. A static table of what each
 * flag takes lets Say reword the library's own missing-value message in the same style.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace LittleWheels.Hosting;

/// <summary>
/// The game's flags. A flag that takes a value never takes the next flag as its value, and every bad value ends
/// the run with exit code 1 and one line that names the flag and what it takes.
/// </summary>
internal static class CommandLine
{
    public const int BadFlagExitCode = 1;

    /// <summary>
    /// Returns the delegate's own result as the exit code when the line parses. The delegate is not
    /// called after a parse error, nor when the library's built-in help option answers instead.
    /// </summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter error)
    {
        (RootCommand root, Func<ParseResult, AppOptions> read) = Build();
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is printed, however many were found, which keeps the output to
            // one line.
            error.WriteLine(Say(parsed.Errors[0].Message));
            return BadFlagExitCode;
        }
        // The reader runs inside the action, so option values are read only once the line is known
        // to have no errors.
        root.SetAction(p => run(read(p)));
        return parsed.Invoke();
    }

    /// <summary>
    /// Filled by Takes while Build creates the options, so Build has to run before Say looks
    /// anything up. It is static and outlives a single Build, hence the lock around each access;
    /// building again just overwrites the entries.
    /// </summary>
    private static readonly Dictionary<string, string> s_takes = new(StringComparer.Ordinal);

    // The parser finds a value missing at the end of the line before the flag's own check can: said the same way.
    private static string Say(string message)
    {
        // Matches the library's English wording. If a message reads differently, it falls through
        // to OneLine and is shown as the library wrote it.
        const string missing = "Required argument missing for option: '";
        if (message.StartsWith(missing, StringComparison.Ordinal))
        {
            // Strips the closing quote and full stop: "...option: '--seed'." leaves --seed, which
            // becomes "--seed takes a whole number; nothing came after it".
            string flag = message[missing.Length..].TrimEnd('.', '\'');
            string? takes;
            lock (s_takes) s_takes.TryGetValue(flag, out takes);
            if (takes is not null) return $"{flag} takes {takes}; nothing came after it";
        }
        return OneLine(message);
    }

    // What each flag with a value takes, as the bad-value line says it.
    private const string Folder = "a folder";
    private const string Languages = "eng or rus";
    private const string WholeNumber = "a whole number";
    private const string FrameCount = "a whole number of frames from 1 to 2147483647";
    private const string Seconds = "seconds per frame, above 0 and at most 1 (for example 0.0166)";
    private const string File = "a file name";
    private const string Scenes = "game or carwash";

    internal static (RootCommand, Func<ParseResult, AppOptions>) Build()
    {
        // Still empty while the options below are created. Their parsers capture this same
        // instance, so they see the names added at the end of Build.
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var dataDir = Text("--data-dir", Folder, flags, "Keep preferences, logs and caches in this folder", "DIR");
        var lang = OneOf("--lang", new[] { "eng", "rus" }, flags, "Start in this voice language (eng or rus)");
        var seed = Number("--seed", WholeNumber, flags, "Seed every random generator, for reproducible runs", "N", n => true);
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device" };
        var frames = Number("--frames", FrameCount, flags, "Stop after N frames", "N", n => n >= 1);
        var fixedDt = Decimal("--fixed-dt", Seconds, flags, "Step game time by S seconds per frame (headless default 1/60)", "S");
        var screenshot = Text("--screenshot", File, flags, "Write a PNG of the last frame (window mode)", "FILE");
        var automation = new Option<bool>("--automation") { Description = "Read line commands on standard input, answer one JSON line each" };
        var bench = OneOf("--bench", Bench.Scenes, flags, "Play a scene by its bot and print frame times, bytes, collections and memory (every minigame, menu, sprites; all writes docs/PERFORMANCE.md)");
        bench.HelpName = "SCENE";
        var scene = OneOf("--scene", new[] { "game", "carwash" }, flags, "Open the game from its start-up screen or straight into the car wash (game, carwash)");
        var kiosk = new Option<bool>("--kiosk") { Description = "Keep a child inside: fullscreen, and quitting only through the grown-ups' gate" };
        var assets = Text("--assets", Folder, flags, "Use this assets folder instead of the one beside the game", "DIR");

        var root = new RootCommand("Little Wheels: a touch game about vehicles for children of two to six")
        {
            dataDir, lang, seed, headless, frames, fixedDt, screenshot, automation, bench, scene, assets, kiosk,
        };
        // Walks root.Options rather than the locals so that options RootCommand adds itself, such
        // as help with its short alias, are also refused as values.
        foreach (Option o in root.Options)
        {
            flags.Add(o.Name);
            foreach (string alias in o.Aliases) flags.Add(alias);
        }
        return (root, p => new AppOptions
        {
            DataDir = p.GetValue(dataDir),
            Language = p.GetValue(lang),
            Seed = p.GetValue(seed),
            Headless = p.GetValue(headless),
            Frames = p.GetValue(frames),
            FixedDt = p.GetValue(fixedDt),
            Screenshot = p.GetValue(screenshot),
            Automation = p.GetValue(automation),
            Bench = p.GetValue(bench),
            AssetsDir = p.GetValue(assets),
            Scene = p.GetValue(scene) ?? "game",
            Kiosk = p.GetValue(kiosk),
        });
    }

    /// <summary>The value token, or none with the error added: a missing value or another flag in its place.</summary>
    private static string? Value(ArgumentResult r, string flag, string takes, HashSet<string> flags)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{flag} takes {takes}; nothing came after it");
            return null;
        }
        string value = r.Tokens[0].Value;
        // The prefix test also catches misspelt flags that are not in the set. A single dash
        // passes unless it is a known alias, so --seed -5 still works.
        if (flags.Contains(value) || value.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{flag} takes {takes}, not the flag '{Cut(value)}'");
            return null;
        }
        return value;
    }

    /// <summary>Notes what <paramref name="flag"/> takes, for the line about a value missing at the end.</summary>
    private static string Takes(string flag, string takes)
    {
        // Returns the flag unchanged so that the note can be made inside the option's constructor
        // call.
        lock (s_takes) s_takes[flag] = takes;
        return flag;
    }

    private static Option<string?> Text(string flag, string takes, HashSet<string> flags, string description, string helpName) =>
        new(Takes(flag, takes))
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => Value(r, flag, takes, flags),
        };

    private static Option<string?> OneOf(string flag, IReadOnlyList<string> allowed, HashSet<string> flags, string description)
    {
        // Two choices read "eng or rus"; more than three read "one of sprites, menu, ...".
        string takes = allowed.Count <= 3 ? string.Join(" or ", allowed) : "one of " + string.Join(", ", allowed);
        return new Option<string?>(Takes(flag, takes))
        {
            Description = description,
            HelpName = string.Join("|", allowed),
            CustomParser = r =>
            {
                string? v = Value(r, flag, takes, flags);
                // A null here means Value has already added its error, so no second one is added.
                // Matching is case-sensitive: "ENG" is refused.
                if (v is null || allowed.Contains(v, StringComparer.Ordinal)) return v;
                r.AddError($"{flag} takes {takes}, not '{Cut(v)}'");
                return null;
            },
        };
    }

    private static Option<int?> Number(string flag, string takes, HashSet<string> flags, string description, string helpName, Func<int, bool> ok) =>
        new(Takes(flag, takes))
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                string? v = Value(r, flag, takes, flags);
                if (v is null) return null;
                // Spaces and thousands separators fail, and so does overflow: 2147483648 gets the
                // same error as a word. The ok test then applies the flag's own range, so 0 parses
                // but is refused for --frames.
                if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && ok(n)) return n;
                r.AddError($"{flag} takes {takes}, not '{Cut(v)}'");
                return null;
            },
        };

    private static Option<float?> Decimal(string flag, string takes, HashSet<string> flags, string description, string helpName) =>
        new(Takes(flag, takes))
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                string? v = Value(r, flag, takes, flags);
                if (v is null) return null;
                // No sign is allowed and the decimal mark is a dot whatever the system culture.
                // "0.0166" and "1e-2" pass; "-0.01", "0", "1.5" and "NaN" do not.
                if (float.TryParse(v, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float s)
                    && float.IsFinite(s) && s > 0f && s <= 1f) return s;
                r.AddError($"{flag} takes {takes}, not '{Cut(v)}'");
                return null;
            },
        };

    // What the user typed is echoed back, but never more than a line's worth of it.
    private static string Cut(string s)
    {
        // Line breaks are folded before measuring, so a 70-character value prints as its first 60
        // characters plus "...".
        string one = OneLine(s);
        return one.Length <= 60 ? one : one[..60] + "...";
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
