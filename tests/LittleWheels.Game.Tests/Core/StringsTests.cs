/*
 * Checks the text tables in two ways: the shipped eng and rus files against each other and the
 * font's glyph set, and the fallback rules against small files written to a temporary folder.
 * Strings is static and reads from the current game's assets, so the second test makes its host
 * current before asking for texts. Dispose removes the folder after each test.
 */
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Core;
using LittleWheels.Game.Tests.Levels;

namespace LittleWheels.Game.Tests.Core;

public sealed class StringsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("strings").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the file directly, not through Strings, whose fallback to English would hide a missing
    /// key.
    /// </summary>
    private static Dictionary<string, string> Table(string language) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(TestScene.Assets!, "Strings", language + ".json")))!;

    [Fact]
    public void The_shipped_languages_have_the_same_keys_and_the_font_holds_every_character_of_them()
    {
        Dictionary<string, string> eng = Table("eng"), rus = Table("rus");
        Assert.Equal(eng.Keys.Order(), rus.Keys.Order());
        int[] glyphs = Strings.GlyphSet(TestScene.Assets);
        // Control characters such as line breaks are skipped, because they are not drawn and need
        // no glyph.
        foreach (string text in eng.Values.Concat(rus.Values))
            foreach (char ch in text.Where(c => !char.IsControl(c)))
                Assert.Contains((int)ch, glyphs);
        Assert.Contains((int)'«', glyphs);
        Assert.Contains((int)'9', glyphs);
    }

    [Fact]
    public void A_new_language_is_a_file_and_missing_texts_fall_back_to_English_then_to_the_key()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Strings"));
        File.WriteAllText(Path.Combine(_dir, "Strings", "eng.json"), "{\"a\": \"Apple\", \"b\": \"Ball\", \"f\": \"{0} and {1}\"}");
        File.WriteAllText(Path.Combine(_dir, "Strings", "deu.json"), "{\"a\": \"Apfel\", \"f\": \"{0} und {1}\"}");
        // Cut off in mid-object, so parsing fails: the language is still listed, but its texts
        // come from English.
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
        // The arguments are keys too: "a" gives Apfel, "b" falls back to Ball, and both go into
        // "{0} und {1}".
        Assert.Equal("Apfel und Ball", Strings.Format("f", new[] { "a", "b" }));
        // "b" was looked up twice in German, by Get and by Format, yet is reported once.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "Text 'b' is missing in the strings file of 'deu'"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "is unreadable"));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning, "Text 'zz' is in no strings file"));
    }
}
