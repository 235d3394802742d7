using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LittleWheels.Hosting;

/// <summary>
/// The user's language as the operating system knows it, as the game's code: "rus" for Russian, "eng" for
/// anything else. With invariant globalization the runtime's culture is always invariant, so each system is
/// asked in its own way: Windows for the user's interface language, macOS for the preferred languages (an app
/// started from the Finder has no LANG), Linux and others through the locale variables.
/// </summary>
internal static partial class SystemLanguage
{
    public static string Code()
    {
        string? code = null;
        if (OperatingSystem.IsWindows()) code = FromWindows();
        else if (OperatingSystem.IsMacOS()) code = FromAppleLanguages(ReadAppleLanguages());
        code ??= FromEnvironment(Environment.GetEnvironmentVariable);
        return code ?? "eng";
    }

    /// <summary>
    /// The language of the locale variables, read as gettext does: LC_ALL, else LC_MESSAGES, else LANG picks the
    /// locale; a "C" or "POSIX" locale is English whatever LANGUAGE says; otherwise LANGUAGE's first entry, if
    /// set, wins. None when nothing is set.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        string? locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        if (locale is not null && IsPlainC(locale)) return "eng";
        string? first = variable("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (!string.IsNullOrEmpty(first)) return FromTag(first);
        return locale is null ? null : FromTag(locale);
    }

    private static bool IsPlainC(string locale)
    {
        string name = locale.Split('.', '@')[0];
        return name is "C" or "POSIX";
    }

    /// <summary>"rus" for a language tag or locale name of Russian ("ru", "ru_RU.UTF-8", "ru-RU"), else "eng".</summary>
    public static string FromTag(string tag)
    {
        string lang = tag.Trim().Split('_', '-', '.', '@')[0];
        return string.Equals(lang, "ru", StringComparison.OrdinalIgnoreCase) || string.Equals(lang, "rus", StringComparison.OrdinalIgnoreCase) ? "rus" : "eng";
    }

    /// <summary>The first entry of the output of "defaults read -g AppleLanguages" (a list such as ( "ru-RU", "en-US" )).</summary>
    public static string? FromAppleLanguages(string? output)
    {
        if (string.IsNullOrWhiteSpace(output)) return null;
        foreach (string raw in output.Split('\n'))
        {
            string entry = raw.Trim().Trim('(', ')', ',', ' ', '"');
            if (entry.Length > 0) return FromTag(entry);
        }
        return null;
    }

    /// <summary>A Windows language identifier: its low ten bits are the primary language, 0x19 being Russian.</summary>
    public static string FromLangId(ushort langId) => (langId & 0x3FF) == 0x19 ? "rus" : "eng";

    private static string? FromWindows()
    {
        if (!OperatingSystem.IsWindows()) return null;
        try
        {
            return FromLangId(GetUserDefaultUILanguage());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    private static string? ReadAppleLanguages()
    {
        try
        {
            var start = new ProcessStartInfo("defaults", "read -g AppleLanguages")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(start);
            if (p is null) return null;
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
