using LittleWheels.Engine;
using LittleWheels.Engine.Storage;

namespace LittleWheels.Game.Core;

/// <summary>Typed helpers over the preference store, and the two global counters.</summary>
public static class Prefs
{
    public const string SessionNumberKey = "SessionNumber";
    public const string GamesCountKey = "GamesCount";

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static int GetInt(string key, int deflt) => Preferences.GetInt(key, deflt);

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool deflt) => Preferences.GetInt(key, deflt ? 1 : 0) == 1;

    /// <summary>Flips the stored flag: anything but 1 (absent reads as the default) becomes true.</summary>
    public static bool ToggleBool(string key, bool deflt)
    {
        bool state = Preferences.GetInt(key, deflt ? 1 : 0) != 1;
        SetBool(key, state);
        return state;
    }

    /// <summary>Stores "#" and eight upper-case hex digits, red, green, blue, alpha.</summary>
    public static void SetColor(string key, Color col) => Preferences.SetString(key, ColorText(col));

    /// <summary>Reads a colour stored by <see cref="SetColor"/>; the default when absent or unreadable.</summary>
    public static Color GetColor(string key, Color deflt)
    {
        string text = Preferences.GetString(key, "");
        if (text.Length == 0) return deflt;
        if (Color.TryParseHtml(text, out Color c)) return c;
        Log.Warning($"Preference '{key}' holds '{text}', which is not a colour; using the default");
        return deflt;
    }

    public static string ColorText(Color col) => "#" + col.ToHtmlRgba();

    public static int GetSessionNumber() => Preferences.GetInt(SessionNumberKey, 1);

    public static void IncrementSessionNumber() => Preferences.SetInt(SessionNumberKey, Preferences.GetInt(SessionNumberKey, 0) + 1);

    public static void IncrementGameNumber() => Preferences.SetInt(GamesCountKey, Preferences.GetInt(GamesCountKey, 0) + 1);
}
