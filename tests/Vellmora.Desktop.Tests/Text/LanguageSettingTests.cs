using System.Globalization;
using Vellmora.Desktop.Text;
using VellmoraGame;

namespace Vellmora.Desktop.Tests.Text;

/// <summary>
/// The language setting is what the game takes for the system language: it is used until the player
/// chooses one in the language window (only --lang overrides a stored choice).
/// </summary>
[Collection("HouseAds")]
public sealed class LanguageSettingTests
{
    [Theory]
    [InlineData("zh-ft", "zh-ft")]
    [InlineData("zh-TW", "zh-ft")]
    [InlineData("zh-cn", "zh-cn")]
    [InlineData("zh", "zh-cn")]
    [InlineData("en", "en")]
    [InlineData("fr-FR", "fr")]
    // A language the game has no file for reaches it as it is; the game then shows English.
    [InlineData("qq-zz-nonsense", "qq")]
    public void The_setting_reaches_the_game_as_the_system_language(string setting, string asked)
    {
        try
        {
            var game = GameLanguage.Decide(setting, CultureInfo.GetCultureInfo("de-DE"));
            Native.Configure(new DesktopHost(GameLanguage.CultureFor(game)));

            Assert.Equal(asked, Native.Lang());
        }
        finally
        {
            Native.Configure(new DesktopHost());
        }
    }

    [Fact]
    public void Without_a_setting_the_desktop_host_answers_the_process_language()
    {
        Assert.Same(CultureInfo.CurrentUICulture, new DesktopHost().Culture);
    }
}
