/*
 * Builds the game's settings from built-in defaults, the shipped JSON and the user's JSON, in that
 * order. Load turns each path into text or null, and Merge lays the texts over one table of values
 * keyed by dotted path. Walk fills that table, checking each value with TryRead, and Build copies
 * it into a GameSettings. Bad files and bad fields are reported through the log callback and
 * loading goes on. The order matters, because the later text replaces what the earlier one set.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LittleWheels.Engine;
using LittleWheels.Game.Core;

namespace LittleWheels.Settings;

/// <summary>
/// Reads the shipped settings.json and then the user's copy, which overrides it field by field. A bad value logs
/// one line naming the field and that field is off (texts, links, identifiers) or at its default (numbers).
/// Values never reach the log: some are keys.
/// </summary>
internal static partial class SettingsLoader
{
    /// <summary>
    /// Chooses the checks in TryRead. The first four are texts, of which only Name must not be
    /// empty; Fraction runs from 0 to 1 and Seconds from 0 to 600.
    /// </summary>
    private enum Kind { Link, Name, Secret, AdUnit, Fraction, Seconds }

    private sealed record Field(string Path, Kind Kind);

    /// <summary>
    /// A path listed here also needs an entry in Defaults, or the fallback for a bad value throws,
    /// and a line in Build, or its value is read and never used. Paths are matched with their case.
    /// </summary>
    private static readonly Field[] Fields =
    {
        new("eventServer.url", Kind.Link),
        new("eventServer.productName", Kind.Name),
        new("ads.sdkKey", Kind.Secret),
        new("ads.bannerAdUnitId", Kind.AdUnit),
        new("ads.interstitialAdUnitId", Kind.AdUnit),
        new("ads.rewardedAdUnitId", Kind.AdUnit),
        new("ads.standIn.fillRate", Kind.Fraction),
        new("ads.standIn.loadDelayMin", Kind.Seconds),
        new("ads.standIn.loadDelayMax", Kind.Seconds),
        new("ads.standIn.failureRate", Kind.Fraction),
        new("links.storeWeb", Kind.Link),
        new("links.storeApp", Kind.Link),
        new("links.privacyPolicy", Kind.Link),
        new("links.termsOfUse", Kind.Link),
    };

    /// <summary>
    /// The objects Walk may enter. A nested section is reached only through its parent, so
    /// "ads.standIn" needs "ads" here as well.
    /// </summary>
    private static readonly HashSet<string> Sections = new(StringComparer.Ordinal) { "eventServer", "ads", "ads.standIn", "links" };

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AdUnitPattern();

    /// <summary>
    /// A path that cannot be used leaves its text null, and Merge then goes on without it.
    /// </summary>
    public static GameSettings Load(string? shippedPath, string? userPath, Action<LogLevel, string> log)
    {
        string? shipped = null, user = null;
        // File.Exists is false for a folder, so folders are tested first; otherwise they would be
        // reported as missing.
        if (shippedPath is not null && Directory.Exists(shippedPath))
        {
            log(LogLevel.Warning, $"Settings file '{shippedPath}' is a folder, not a file; using built-in defaults (server logging and links off)");
        }
        else if (shippedPath is null || !File.Exists(shippedPath))
        {
            log(LogLevel.Warning, $"Settings file '{shippedPath}' is missing; using built-in defaults (server logging and links off)");
        }
        else
        {
            shipped = ReadText(shippedPath, log);
        }
        // The user's copy is optional, so its absence is not logged.
        if (userPath is not null && Directory.Exists(userPath)) log(LogLevel.Warning, $"Settings file '{userPath}' is a folder, not a file; it is ignored");
        else if (userPath is not null && File.Exists(userPath)) user = ReadText(userPath, log);
        return Merge(shipped, $"settings file '{shippedPath}'", user, $"settings file '{userPath}'", log);
    }

    /// <summary>The shipped text overridden field by field by the user's text; either may be missing.</summary>
    public static GameSettings Merge(string? shippedJson, string shippedName, string? userJson, string userName, Action<LogLevel, string> log)
    {
        // The table starts with a value for each field, so a text that is missing or ignored
        // leaves nothing unset.
        var values = Defaults();
        if (shippedJson is not null) ApplyText(values, shippedJson, shippedName, log);
        if (userJson is not null) ApplyText(values, userJson, userName, log);
        // The two delays are compared only after both texts are applied, since each may come from
        // a different file. With a shipped range of 1 to 3 and a user minimum of 5, 3 < 5 and both
        // return to their defaults. Equal delays are accepted.
        float min = (float)values["ads.standIn.loadDelayMin"], max = (float)values["ads.standIn.loadDelayMax"];
        if (max < min)
        {
            log(LogLevel.Warning, "Settings field 'ads.standIn.loadDelayMax' is below 'ads.standIn.loadDelayMin'; both use their defaults");
            var d = Defaults();
            values["ads.standIn.loadDelayMin"] = d["ads.standIn.loadDelayMin"];
            values["ads.standIn.loadDelayMax"] = d["ads.standIn.loadDelayMax"];
        }
        return Build(values);
    }

    /// <summary>The largest settings file read; the shipped one is under a kilobyte.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The longest text a field may hold (a link, a key).</summary>
    public const int MaxTextLength = 2048;

    private static string? ReadText(string path, Action<LogLevel, string> log)
    {
        // As for a broken file: one line, and the file is left out.
        string? text = SafeFile.TryReadText(path, MaxFileBytes, out string? problem);
        if (text is null) log(LogLevel.Warning, $"Settings file '{path}' is unreadable ({problem}); it is ignored");
        return text;
    }

    /// <summary>
    /// The text is parsed as a whole before Walk runs, so a file refused here has changed no value.
    /// </summary>
    private static void ApplyText(Dictionary<string, object> values, string text, string what, Action<LogLevel, string> log)
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are allowed. A repeated key makes the parser throw, and
            // the first catch knows that case only by the start of its message; with other wording
            // the second catch would still ignore the file.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e) when (e.Message.StartsWith("Duplicate", StringComparison.Ordinal))
        {
            // Which of the two was meant cannot be known: the whole file is left out.
            log(LogLevel.Warning, $"{Cap(what)} has a key twice ({Log.Escape(e.Message)}); it is ignored");
            return;
        }
        catch (JsonException e)
        {
            log(LogLevel.Warning, $"{Cap(what)} is not valid JSON (line {e.LineNumber + 1}); it is ignored");
            return;
        }
        // The text "null" parses to a null root and "[]" to an array; both are refused here.
        if (root is not JsonObject obj)
        {
            log(LogLevel.Warning, $"{Cap(what)} is not a JSON object; it is ignored");
            return;
        }
        Walk(obj, "", values, what, log);
    }

    /// <summary>
    /// Extends the prefix at each level: "ads", then "ads.standIn", then "ads.standIn.fillRate".
    /// Recursion goes only as deep as the section names allow.
    /// </summary>
    private static void Walk(JsonObject obj, string prefix, Dictionary<string, object> values, string what, Action<LogLevel, string> log)
    {
        foreach (KeyValuePair<string, JsonNode?> kv in obj)
        {
            string path = prefix.Length == 0 ? kv.Key : prefix + "." + kv.Key;
            // Sections are not in Fields, so they must be handled before the lookup or they would
            // be logged as unknown.
            if (Sections.Contains(path))
            {
                if (kv.Value is JsonObject section) Walk(section, path, values, what, log);
                else log(LogLevel.Warning, $"Settings field '{Log.Outside(path, 64)}' in the {what} should be an object; it is ignored");
                continue;
            }
            Field? field = Array.Find(Fields, f => f.Path == path);
            if (field is null)
            {
                log(LogLevel.Warning, $"Settings field '{Log.Outside(path, 64)}' in the {what} is unknown; it is ignored");
                continue;
            }
            if (TryRead(field.Kind, kv.Value, out object? value, out string problem))
            {
                values[path] = value!;
            }
            else
            {
                // A bad value also discards what the earlier file set. If the shipped fillRate is
                // 0.5 and the user's is 1.5, the result is the built-in default, not 0.5.
                object fallback = Defaults()[path];
                values[path] = fallback;
                string result = fallback is string ? "that feature is off" : "it uses its default";
                log(LogLevel.Warning, $"Settings field '{path}' in the {what} {problem}; {result}");
            }
        }
    }

    /// <summary>
    /// On success the value is a string for the text kinds and a float for the others. On failure
    /// the problem is the middle of the caller's log sentence and must not quote the value.
    /// </summary>
    private static bool TryRead(Kind kind, JsonNode? node, out object? value, out string problem)
    {
        value = null;
        problem = "";
        switch (kind)
        {
            case Kind.Link:
            case Kind.Name:
            case Kind.Secret:
            case Kind.AdUnit:
            {
                // A JSON null arrives as a null node and fails here, as numbers and objects do.
                if (node is not JsonValue v || !v.TryGetValue(out string? s))
                {
                    problem = "is not a text";
                    return false;
                }
                // Trimming comes first, so a text of spaces counts as empty and the length limit
                // applies to what is kept.
                s = s.Trim();
                if (s.Length > MaxTextLength)
                {
                    problem = $"is longer than {MaxTextLength} characters";
                    return false;
                }
                // An empty link passes and is stored as empty, which lets a user's file clear a
                // shipped one.
                if (kind == Kind.Link && s.Length > 0 && !IsWebLink(s))
                {
                    problem = "is not an http or https link";
                    return false;
                }
                if (kind == Kind.Name && s.Length == 0)
                {
                    problem = "is empty";
                    return false;
                }
                if (kind == Kind.AdUnit && s.Length > 0 && !AdUnitPattern().IsMatch(s))
                {
                    problem = "is not 16 lower-case hexadecimal digits";
                    return false;
                }
                value = s;
                return true;
            }
            default:
            {
                // A quoted "0.5" is a string and is refused, as is a number too large for a finite
                // double.
                if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d))
                {
                    problem = "is not a number";
                    return false;
                }
                if (d < 0)
                {
                    problem = "is negative";
                    return false;
                }
                if (kind == Kind.Fraction && d > 1)
                {
                    problem = "is above 1";
                    return false;
                }
                if (kind == Kind.Seconds && d > 600)
                {
                    problem = "is longer than ten minutes";
                    return false;
                }
                // Build unboxes to float, and a boxed double would throw there.
                value = (float)d;
                return true;
            }
        }
    }

    /// <summary>
    /// The source name starts in lower case for use inside a sentence; this capitalises it for the
    /// start of one. The length test keeps s[0] from throwing on an empty name.
    /// </summary>
    private static string Cap(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// Relative links and other schemes such as mailto are refused.
    /// </summary>
    private static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>
    /// Makes a new table on each call, so Merge can overwrite its own while a fresh one still
    /// supplies the fallbacks.
    /// </summary>
    private static Dictionary<string, object> Defaults()
    {
        GameSettings g = GameSettings.Default;
        return new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["eventServer.url"] = g.EventServerUrl,
            ["eventServer.productName"] = g.ProductName,
            ["ads.sdkKey"] = g.AdSdkKey,
            ["ads.bannerAdUnitId"] = g.BannerAdUnitId,
            ["ads.interstitialAdUnitId"] = g.InterstitialAdUnitId,
            ["ads.rewardedAdUnitId"] = g.RewardedAdUnitId,
            ["ads.standIn.fillRate"] = g.AdsStandIn.FillRate,
            ["ads.standIn.loadDelayMin"] = g.AdsStandIn.LoadDelayMin,
            ["ads.standIn.loadDelayMax"] = g.AdsStandIn.LoadDelayMax,
            ["ads.standIn.failureRate"] = g.AdsStandIn.FailureRate,
            ["links.storeWeb"] = g.StoreWebUrl,
            ["links.storeApp"] = g.StoreAppUrl,
            ["links.privacyPolicy"] = g.PrivacyPolicyUrl,
            ["links.termsOfUse"] = g.TermsOfUseUrl,
        };
    }

    /// <summary>
    /// The casts need the exact boxed type, and a key absent from the table throws; Defaults and
    /// TryRead together guarantee both.
    /// </summary>
    private static GameSettings Build(Dictionary<string, object> v) => new()
    {
        EventServerUrl = (string)v["eventServer.url"],
        ProductName = (string)v["eventServer.productName"],
        AdSdkKey = (string)v["ads.sdkKey"],
        BannerAdUnitId = (string)v["ads.bannerAdUnitId"],
        InterstitialAdUnitId = (string)v["ads.interstitialAdUnitId"],
        RewardedAdUnitId = (string)v["ads.rewardedAdUnitId"],
        StoreWebUrl = (string)v["links.storeWeb"],
        StoreAppUrl = (string)v["links.storeApp"],
        PrivacyPolicyUrl = (string)v["links.privacyPolicy"],
        TermsOfUseUrl = (string)v["links.termsOfUse"],
        AdsStandIn = new AdsStandInSettings
        {
            FillRate = (float)v["ads.standIn.fillRate"],
            LoadDelayMin = (float)v["ads.standIn.loadDelayMin"],
            LoadDelayMax = (float)v["ads.standIn.loadDelayMax"],
            FailureRate = (float)v["ads.standIn.failureRate"],
        },
    };
}
