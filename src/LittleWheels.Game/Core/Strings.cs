using System.Globalization;
using System.Text.Json;
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Game.Core;

/// <summary>
/// Every text the player sees, from one strings file per language ("Strings/eng", "Strings/rus", ...): a flat
/// JSON object of key and text. A translator adds a language by adding a file (and its voice folder). A key
/// missing in a language falls back to English, and then to the key itself, with one warning each. A broken
/// file gives one warning and falls back key by key: a text that is not a text, or the whole file when it cannot
/// be read, comes from English, and English from the texts built into the game.
/// </summary>
public static class Strings
{
    public const string Folder = "Strings";
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "eng";

    private static readonly RuntimeLocal<Dictionary<string, Dictionary<string, string>>> s_tables = new(() => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<HashSet<string>> s_warned = new(() => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<HashSet<string>> s_broken = new(() => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<Action?> s_changed = new();

    /// <summary>The stored language ("eng" unless set).</summary>
    public static string Language => Preferences.GetString(LanguageKey, DefaultLanguage);

    /// <summary>The text of <paramref name="key"/> in the stored language.</summary>
    public static string Get(string key) => Get(key, Language);

    public static string Get(string key, string language)
    {
        if (Table(language).TryGetValue(key, out string? text)) return text;
        if (language != DefaultLanguage && Table(DefaultLanguage).TryGetValue(key, out text))
        {
            // A broken file has said so once already; only a sound file's missing text is worth a line of its own.
            if (!s_broken.Value.Contains(language))
                WarnOnce(language + "/" + key, $"Text '{Log.Outside(key)}' is missing in the strings file of '{Log.Outside(language)}'; showing the English one");
            return text;
        }
        if (s_broken.Value.Contains(DefaultLanguage) && BuiltIn.TryGetValue(key, out text)) return text;
        WarnOnce(key, $"Text '{Log.Outside(key)}' is in no strings file; showing its key");
        return key;
    }

    /// <summary>The English texts the game carries inside itself, for when the English file is broken too.</summary>
    private static Dictionary<string, string> BuiltIn => s_builtIn.Value;

    private static readonly Lazy<Dictionary<string, string>> s_builtIn = new(() =>
    {
        using Stream? s = typeof(Strings).Assembly.GetManifestResourceStream("LittleWheels.Game.Strings.eng.json");
        using var reader = new StreamReader(s!);
        return Parse(reader.ReadToEnd(), out _) ?? new Dictionary<string, string>(StringComparer.Ordinal);
    });

    /// <summary>The text of <paramref name="key"/> with each {n} filled by the text of the n-th argument key.</summary>
    public static string Format(string key, IReadOnlyList<string> argumentKeys)
    {
        var args = new object[argumentKeys.Count];
        for (int i = 0; i < args.Length; i++) args[i] = Get(argumentKeys[i]);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Get(key), args);
        }
        catch (FormatException)
        {
            WarnOnce("format/" + key, $"Text '{Log.Outside(key)}' has a broken {{n}} place; shown as it stands");
            return Get(key);
        }
    }

    /// <summary>Stores the language and tells every label at once.</summary>
    public static void SetLanguage(string language)
    {
        Preferences.SetString(LanguageKey, language);
        s_changed.Value?.Invoke();
    }

    public static void Subscribe(Action onChanged) => s_changed.Value += onChanged;

    public static void Unsubscribe(Action onChanged) => s_changed.Value -= onChanged;

    /// <summary>The languages that have a strings file, in order; the two shipped ones when the folder is missing.</summary>
    public static IReadOnlyList<string> Languages()
    {
        string? root = Runtime.CurrentOrNull?.Resources.Root;
        string[] found = root is null ? Array.Empty<string>() : FilesIn(root).Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();
        return found.Length > 0 ? found : new[] { DefaultLanguage, "rus" };
    }

    /// <summary>
    /// The characters the font must hold: printable ASCII (digits, the gate's sums, codes) and every character of
    /// every strings file under <paramref name="assetsRoot"/>.
    /// </summary>
    public static int[] GlyphSet(string? assetsRoot)
    {
        var set = new SortedSet<int>(Enumerable.Range(32, 95));
        if (assetsRoot is not null)
        {
            // The built-in English too: it is what is shown when the files are broken.
            IEnumerable<Dictionary<string, string>?> tables = FilesIn(assetsRoot)
                .Select(f => ResourceDb.ReadText(f, out _) is { } json ? Parse(json, out _) : null)
                .Append(BuiltIn);
            foreach (Dictionary<string, string>? table in tables)
            {
                if (table is null) continue;
                foreach (string text in table.Values)
                {
                    for (int i = 0; i < text.Length; i++)
                    {
                        if (char.IsControl(text[i])) continue;
                        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) set.Add(char.ConvertToUtf32(text[i], text[++i]));
                        else set.Add(text[i]);
                    }
                }
            }
        }
        return set.ToArray();
    }

    private static IReadOnlyList<string> FilesIn(string assetsRoot) => ResourceDb.FilesIn(Path.Combine(assetsRoot, Folder), "*.json");

    private static Dictionary<string, string> Table(string language)
    {
        Dictionary<string, Dictionary<string, string>> tables = s_tables.Value;
        if (tables.TryGetValue(language, out Dictionary<string, string>? table)) return table;
        string? file = Runtime.CurrentOrNull?.Resources.ResolveFile(Folder + "/" + language);
        table = file is null ? null : Read(file, language);
        if (table is null && file is null) WarnOnce("file/" + language, $"No readable strings file for language '{Log.Outside(language)}'");
        if (table is null) s_broken.Value.Add(language);
        table ??= new Dictionary<string, string>(StringComparer.Ordinal);
        tables[language] = table;
        return table;
    }

    /// <summary>The file's texts, with one warning for the file when some or all of them cannot be read.</summary>
    private static Dictionary<string, string>? Read(string file, string language)
    {
        string fallback = language == DefaultLanguage ? "the game's built-in English" : "English";
        string? text = ResourceDb.ReadText(file, out string? problem);
        Dictionary<string, string>? table = text is null ? null : Parse(text, out problem);
        if (table is null)
        {
            Log.Warning($"Strings file '{file}' is unreadable ({problem}); its texts are shown in {fallback}");
        }
        else if (problem is not null)
        {
            s_broken.Value.Add(language);
            Log.Warning($"Strings file '{file}' is partly broken ({problem}); those texts are shown in {fallback}");
        }
        return table;
    }

    /// <summary>
    /// Every key whose value is a text; none when the file is no JSON object. <paramref name="problem"/> names
    /// what was left out.
    /// </summary>
    private static Dictionary<string, string>? Parse(string text, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON, line {(e.LineNumber ?? 0) + 1}";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            int bad = 0;
            string? first = null;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    table[p.Name] = p.Value.GetString()!;
                    continue;
                }
                bad++;
                first ??= p.Name;
            }
            if (bad > 0) problem = $"{bad} value(s) are not texts, the first '{Log.Outside(first, 64)}'";
            return table;
        }
    }

    private static void WarnOnce(string what, string message)
    {
        if (s_warned.Value.Add(what)) Log.Warning(message);
    }
}
