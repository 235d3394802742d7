/*
 * Checks how SystemLanguage turns three kinds of system setting into "rus" or "eng": locale
 * variables, the text of the macOS preferred language list and a Windows language id. Each parser
 * takes its input as an argument, so the rows do not depend on the machine's own settings. Null
 * means that no language was found, which is kept apart from "eng".
 */
using LittleWheels.Hosting;

namespace LittleWheels.App.Tests;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("", "", "ru_RU.UTF-8", "", "rus")]
    [InlineData("", "", "en_GB.UTF-8", "", "eng")]
    [InlineData("ru_RU.UTF-8", "", "en_US.UTF-8", "", "rus")] // LC_ALL before LANG
    [InlineData("", "ru_RU.UTF-8", "en_US.UTF-8", "", "rus")] // LC_MESSAGES before LANG
    [InlineData("", "", "en_US.UTF-8", "ru:en", "rus")] // LANGUAGE's first entry wins over the locale
    [InlineData("", "", "ru_RU.UTF-8", "en_GB:ru", "eng")]
    [InlineData("C", "", "ru_RU.UTF-8", "ru", "eng")] // a plain C locale is English whatever LANGUAGE says
    [InlineData("", "", "C.UTF-8", "", "eng")]
    [InlineData("", "", "POSIX", "ru", "eng")]
    [InlineData("", "", "", "ru_RU", "rus")]
    [InlineData("", "", "", "", null)] // nothing set: the caller asks elsewhere
    public void The_locale_variables_are_read_as_gettext_reads_them(string lcAll, string lcMessages, string lang, string language, string? expected)
    {
        // The variables come from a dictionary through a delegate, so the process's own
        // environment is neither read nor changed.
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Order decides, not region: with en-RU ahead of ru-RU the answer is "eng".
    /// </summary>
    [Theory]
    [InlineData("(\n    \"ru-RU\",\n    \"en-US\"\n)\n", "rus")]
    [InlineData("(\n    \"en-RU\",\n    \"ru-RU\"\n)\n", "eng")]
    [InlineData("(\n    ru\n)\n", "rus")]
    [InlineData("", null)]
    [InlineData("()\n", null)]
    public void The_first_of_the_macOS_preferred_languages_decides(string output, string? expected) =>
        Assert.Equal(expected, SystemLanguage.FromAppleLanguages(output));

    /// <summary>
    /// The primary language is the low ten bits: 0x0419 and 0x0819 both give 0x19, while 0x0422
    /// gives 0x22.
    /// </summary>
    [Theory]
    [InlineData(0x0419, "rus")] // Russian (Russia)
    [InlineData(0x0819, "rus")] // Russian (Moldova)
    [InlineData(0x0409, "eng")]
    [InlineData(0x0422, "eng")] // Ukrainian is not Russian
    public void A_Windows_language_id_is_Russian_by_its_primary_language(int langId, string expected) =>
        Assert.Equal(expected, SystemLanguage.FromLangId((ushort)langId));
}
