using TapTrio.Desktop;
using TapTrio.Game.Data;

namespace TapTrio.Tests;

/// <summary>Where the culture is the invariant one (a Linux build), the language comes from the locale variables.</summary>
public class SystemLocaleTests
{
    [Theory]
    // A culture the runtime knows wins over the variables.
    [InlineData("de-DE", "", "", "fr_FR.UTF-8", "de")]
    // POSIX order: LC_ALL over LC_MESSAGES over LANG.
    [InlineData("", "ja_JP.UTF-8", "ko_KR.UTF-8", "fr_FR.UTF-8", "ja")]
    [InlineData("", "", "ko_KR.UTF-8", "fr_FR.UTF-8", "ko")]
    [InlineData("", "", "", "tr_TR.UTF-8", "tr")]
    [InlineData("", "", "", "zh_TW.UTF-8", "zho")]
    [InlineData("", "", "", "el_GR@euro", "ls")]
    // "C" and "POSIX" name no language; nothing set at all is the default too.
    [InlineData("", "C.UTF-8", "", "de_DE.UTF-8", "en")]
    [InlineData("", "", "POSIX", "", "en")]
    [InlineData("", "", "", "", "en")]
    public void The_language_of_the_system(string culture, string lcAll, string lcMessages, string lang, string code)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(code, Languages.FromSystemLanguage(SystemLocale.Name(culture, v => env.GetValueOrDefault(v))));
    }
}
