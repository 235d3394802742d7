using System.Globalization;
using System.Text.Json;
using LittleWheels.Engine;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Game.Core;

/// <summary>
/// Every text the player sees, from one strings file per language ("Strings/eng", "Strings/rus", ...): a flat
/// JSON object of key and text. A translator adds a language by adding a file (and its voice folder). A key
/// missing in a language falls back to English, and then to the key itself, with one warning each.
/// </summary>
public static class Strings
{
    public const string Folder = "Strings";
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "eng";

    private static readonly RuntimeLocal<Dictionary<string, Dictionary<string, string>>> s_tables = new(() => new(StringComparer.Ordinal));
    private static readonly RuntimeLocal<HashSet<string>> s_warned = new(() => new(StringComparer.Ordinal));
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
            WarnOnce(language + "/" + key, $"Text '{key}' is missing in the strings file of '{language}'; showing the English one");
            return text;
        }
        WarnOnce(key, $"Text '{key}' is in no strings file; showing its key");
        return key;
    }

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
            WarnOnce("format/" + key, $"Text '{key}' has a broken {{n}} place; shown as it stands");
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
            foreach (string file in FilesIn(assetsRoot))
            {
                Dictionary<string, string>? table = Read(file);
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

    private static IEnumerable<string> FilesIn(string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, Folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal) : Enumerable.Empty<string>();
    }

    private static Dictionary<string, string> Table(string language)
    {
        Dictionary<string, Dictionary<string, string>> tables = s_tables.Value;
        if (tables.TryGetValue(language, out Dictionary<string, string>? table)) return table;
        string? file = Runtime.CurrentOrNull?.Resources.ResolveFile(Folder + "/" + language);
        table = file is null ? null : Read(file);
        if (table is null) WarnOnce("file/" + language, $"No readable strings file for language '{language}'");
        table ??= new Dictionary<string, string>(StringComparer.Ordinal);
        tables[language] = table;
        return table;
    }

    private static Dictionary<string, string>? Read(string file)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Strings file '{file}' is unreadable ({e.GetType().Name}); its texts are missing");
            return null;
        }
    }

    private static void WarnOnce(string what, string message)
    {
        if (s_warned.Value.Add(what)) Log.Warning(message);
    }
}
