using PyramidRally.Desktop.Platform;
using PyramidRally.Game.Content;

namespace PyramidRally.Desktop.Tests;

/// <summary>How the program tells the system's language: the locale variables in the C library's order, Windows' language id.</summary>
public class SystemLanguageTests
{
    [Theory]
    [InlineData(null, null, null, "zh_CN.UTF-8", "zh_CN.UTF-8", Language.Chinese)]
    [InlineData(null, "en_US.UTF-8", null, "zh_CN.UTF-8", "en_US.UTF-8", Language.English)]  // LC_ALL wins over LANG
    [InlineData("zh_TW:en", "en_US.UTF-8", null, null, "zh_TW", Language.Chinese)]           // LANGUAGE first, its first entry
    [InlineData(null, "C", "zh_CN.GB18030", null, "zh_CN.GB18030", Language.Chinese)]         // "C" names no language
    [InlineData(null, null, null, "C.UTF-8", "", Language.English)]
    [InlineData(null, "POSIX", null, "", "", Language.English)]
    [InlineData("", " ", null, null, "", Language.English)]
    public void The_first_locale_variable_that_names_a_language_counts(string? language, string? all, string? messages, string? lang, string tag, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var found = SystemLanguageTag.FromEnvironment(n => env.GetValueOrDefault(n));
        Assert.Equal(tag, found);
        Assert.Equal(expected, Languages.FromSystem(found));
    }

    [Theory]
    [InlineData(0x0804, Language.Chinese)] // Chinese (PRC)
    [InlineData(0x0404, Language.Chinese)] // Chinese (Taiwan)
    [InlineData(0x1004, Language.Chinese)] // Chinese (Singapore)
    [InlineData(0x0409, Language.English)]
    [InlineData(0x0407, Language.English)] // German
    [InlineData(0x0411, Language.English)] // Japanese
    public void A_windows_language_id_is_chinese_by_its_primary_language(int langId, Language expected)
    {
        Assert.Equal(expected, Languages.FromSystem(SystemLanguageTag.FromWindowsLangId(langId)));
    }
}
