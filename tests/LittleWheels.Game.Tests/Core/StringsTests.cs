/*
 * These tests check the texts of the game at three levels: the shipped language files, the lookup
 * in Strings, and what the consent window shows at launch. The later tests build an assets folder
 * in a temporary directory, start a headless game on it and read both the resulting texts and the
 * warnings in the log. The fallback runs from the chosen language to English, and from there to
 * the built-in text or the bare key.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.UI;
using LittleWheels.Game.Content;
using LittleWheels.Game.Core;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Core;

public sealed class StringsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("strings").FullName;

    /// <summary>
    /// Deleting recursively removes the symbolic links made by AssetsWithStrings as links, so the
    /// shipped assets they point to stay in place.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the JSON directly instead of through Strings, so a fallback in Strings cannot hide a
    /// key missing from a shipped file.
    /// </summary>
    private static Dictionary<string, string> Table(string language) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(TestScene.Assets!, "Strings", language + ".json")))!;

    [Fact]
    public void The_shipped_languages_have_the_same_keys_and_the_font_holds_every_character_of_them()
    {
        Dictionary<string, string> eng = Table("eng"), rus = Table("rus");
        // Both key sets are sorted because the order of entries in a file does not matter. A key
        // present in just one language makes the sequences differ.
        Assert.Equal(eng.Keys.Order(), rus.Keys.Order());
        int[] glyphs = Strings.GlyphSet(TestScene.Assets);
        foreach (string text in eng.Values.Concat(rus.Values))
            foreach (char ch in text.Where(c => !char.IsControl(c)))
                Assert.Contains((int)ch, glyphs);
        // These two characters are asked for by name, so they stay required even if no shipped
        // text contains them.
        Assert.Contains((int)'«', glyphs);
        Assert.Contains((int)'9', glyphs);
    }

    [Fact]
    public void A_new_language_is_a_file_and_missing_texts_fall_back_to_English_then_to_the_key()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Strings"));
        File.WriteAllText(Path.Combine(_dir, "Strings", "eng.json"), "{\"a\": \"Apple\", \"b\": \"Ball\", \"f\": \"{0} and {1}\"}");
        File.WriteAllText(Path.Combine(_dir, "Strings", "deu.json"), "{\"a\": \"Apfel\", \"f\": \"{0} und {1}\"}");
        // The JSON breaks off after the first key. The language is still listed, and its texts
        // come from English, as "Apple" below shows.
        File.WriteAllText(Path.Combine(_dir, "Strings", "bad.json"), "{\"a\": ");
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = _dir });
        host.Runtime.MakeCurrent();

        Assert.Equal(new[] { "bad", "deu", "eng" }, Strings.Languages());
        Assert.Contains((int)'A', Strings.GlyphSet(_dir));
        Assert.DoesNotContain(0x416, Strings.GlyphSet(_dir)); // no Cyrillic text, no Cyrillic glyphs

        Assert.Equal("Apfel", Strings.Get("a", "deu"));
        Assert.Equal("Ball", Strings.Get("b", "deu"));
        Assert.Equal("Apple", Strings.Get("a", "bad"));
        Assert.Equal("zz", Strings.Get("zz", "deu"));
        Strings.SetLanguage("deu");
        Assert.Equal("Apfel und Ball", Strings.Format("f", new[] { "a", "b" }));
        // The key 'b' is looked up in German twice, by Get and as an argument of Format, yet it is
        // logged once. A missing text must not fill the log each time it is drawn.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "Text 'b' is missing in the strings file of 'deu'"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "is unreadable"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "Text 'zz' is in no strings file"));
    }

    /// <summary>The shipped assets with a strings folder of the test's own (the rest linked, not copied).</summary>
    private string AssetsWithStrings(string? eng, string? rus)
    {
        foreach (string entry in Directory.GetFileSystemEntries(TestScene.Assets!))
        {
            if (Path.GetFileName(entry) == "Strings") continue;
            File.CreateSymbolicLink(Path.Combine(_dir, Path.GetFileName(entry)), entry);
        }
        string strings = Directory.CreateDirectory(Path.Combine(_dir, "Strings")).FullName;
        foreach ((string lang, string? text) in new[] { ("eng", eng), ("rus", rus) })
        {
            string file = Path.Combine(strings, lang + ".json");
            // The word "fifo" asks for a named pipe in place of a file. Opening a pipe for reading
            // normally blocks until a writer comes, so this case shows that the launch does not
            // hang on one. Waiting for mkfifo makes sure the pipe exists before the game starts.
            if (text == "fifo")
            {
                using var p = System.Diagnostics.Process.Start("mkfifo", file);
                p.WaitForExit();
            }
            else
            {
                File.WriteAllText(file, text ?? File.ReadAllText(Path.Combine(TestScene.Assets!, "Strings", lang + ".json")));
            }
        }
        return _dir;
    }

    private static string Shown(string name) => SceneObject.Find(name)!.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Each row breaks one or both files in some way: cut-off JSON, raw garbage, a pipe, an array
    /// instead of an object, or a number where a text belongs. In the row with the title 7 and
    /// "Принять", just the title falls back while the accept button keeps its Russian text, and the
    /// file still costs one warning.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string, int> BrokenFiles => new()
    {
        // language, eng file, rus file (null: as shipped), the title shown, the accept button shown, strings-file lines
        { "rus", null, "{\"consent.title\": ", "Hello, grown-ups!", "Accept", 1 },
        { "rus", null, "\u0000garbage\u0001", "Hello, grown-ups!", "Accept", 1 },
        { "rus", null, "fifo", "Hello, grown-ups!", "Accept", 1 },
        { "rus", null, "{\"consent.title\": 7, \"consent.accept\": \"Принять\"}", "Hello, grown-ups!", "Принять", 1 },
        { "eng", "{\"consent.title\": 7, \"consent.accept\": \"OK then\"}", null, "Hello, grown-ups!", "OK then", 1 },
        { "eng", "{\"consent.title\": ", null, "Hello, grown-ups!", "Accept", 1 },
        { "rus", "[1, 2]", "{\"consent.title\": ", "Hello, grown-ups!", "Accept", 2 },
        { "rus", "fifo", "fifo", "Hello, grown-ups!", "Accept", 2 },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_strings_file_falls_back_key_by_key_to_English_and_English_to_the_built_in_texts(string language, string? eng, string? rus, string title, string accept, int lines)
    {
        // The cases need mkfifo, so on Windows the test returns early and checks nothing.
        if (OperatingSystem.IsWindows()) return;
        // The system language selects the strings file here, since no language preference is
        // stored before launch.
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = AssetsWithStrings(eng, rus), SystemLanguage = language == "rus" ? "Russian" : "English" });
        host.Runtime.MakeCurrent();
        GameContent.Launch(host.Runtime);
        host.Step();

        Assert.Equal(language, Strings.Language);
        Assert.Equal(title, Shown("Title"));
        Assert.Equal(accept, Shown("AcceptButton"));
        Assert.DoesNotContain(".", Shown("PrivacyButton"), StringComparison.Ordinal); // never a raw key such as "consent.privacy"
        // One line for each broken file, none for each of its keys.
        Assert.Equal(lines, host.Log.Count(LogLevel.Warning, "Strings file '"));
        Assert.Equal(0, host.Log.Count(LogLevel.Warning, "Text '"));
    }
}
