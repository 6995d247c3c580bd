/*
 * Tests the services around a running app: the language taken from the system locale, the opening
 * of URLs, reachability, and the pause and quit notifications. The language tests call
 * SystemLanguages with plain values and need no world. The others create a TestHost, change its
 * World.App, and check that the static Engine.App shows the same state.
 */
namespace Engine.Tests.App;

[Collection("Engine")]
public sealed class AppServicesTests
{
    [Theory]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("es", "Spanish")]
    [InlineData("it_IT.utf8", "Italian")]
    [InlineData("ru_RU.KOI8-R", "Russian")]
    [InlineData("ja_JP.eucJP", "Japanese")]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_TW.Big5", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("tr_TR", "Turkish")]
    [InlineData("nl_BE", "Dutch")]
    [InlineData("pl_PL", "Polish")]
    [InlineData("ar_EG", "Arabic")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("C", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("xx_YY", "English")]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    public void LocalesMapOntoEngineLanguageNames(string? locale, string language)
    {
        Assert.Equal(language, SystemLanguages.FromLocale(locale));
    }

    [Fact]
    public void TheEnvironmentIsReadInTheOrderOfTheCLibrary()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8" };
        Assert.Equal("German", SystemLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
        // LANG is still German here, so a French result proves that LC_ALL takes precedence.
        env["LC_ALL"] = "fr_FR.UTF-8";
        Assert.Equal("French", SystemLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
        Assert.Equal("English", SystemLanguages.FromEnvironment(_ => null));
        Assert.Contains("ChineseSimplified", SystemLanguages.Names);
    }

    [Fact]
    public void EveryLanguageName_IsALanguageValueOfTheSameName()
    {
        foreach (var name in SystemLanguages.Names)
        {
            // Each listed name must survive the round trip through the enum, so a name without an
            // equally named SystemLanguage value fails here.
            Assert.True(SystemLanguages.TryParse(name, out var language), name);
            Assert.Equal(name, language.ToString());
        }

        Assert.True(SystemLanguages.TryParse("french", out var french));
        Assert.Equal(SystemLanguage.French, french);
        Assert.False(SystemLanguages.TryParse("Key", out _));
        // Enum.TryParse would accept a number as a value; this parser takes names, in any letter
        // case.
        Assert.False(SystemLanguages.TryParse("3", out _));
        Assert.False(SystemLanguages.TryParse(null, out _));
    }

    [Theory]
    [InlineData("https://example.com/store?id=app", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OnlyHttpAndHttpsUrlsAreOpened(string url, bool opened)
    {
        using var host = new TestHost();
        var handed = new List<string>();
        // Collecting the URLs in a list replaces the real opener, so the test starts no browser.
        host.World.App.UrlOpener = handed.Add;

        // The type is qualified because a bare App would bind to the namespace Engine.Tests.App.
        Assert.Equal(opened, Engine.App.OpenUrl(url));

        Assert.Equal(opened ? 1 : 0, handed.Count);
        // A refused URL must be missing from both lists and leave an error in the log; an accepted
        // one appears in both.
        Assert.Equal(handed, host.World.App.OpenedUrls);
        Assert.Equal(!opened, host.Log.Contains("Refused to open URL", LogLevel.Error));
    }

    [Fact]
    public void ReachabilityIsASettingAndTheNotificationsArriveInOrder()
    {
        using var host = new TestHost();
        Assert.True(Engine.App.InternetReachable);
        host.World.App.InternetReachable = false;
        Assert.False(Engine.App.InternetReachable);
        Assert.True(Engine.App.IsDevelopmentBuild);

        var events = new List<string>();
        Engine.App.PauseChanged += p => events.Add(p ? "pause" : "resume");
        Engine.App.Quitting += () => events.Add("quit");
        Engine.App.ProcessExiting += () => events.Add("exit");
        host.Pause(true);
        Assert.True(Engine.App.IsPaused);
        host.Pause(false);
        host.Quit();
        // Process exit is raised separately, after Quit, and must add just one further event.
        Engine.App.RaiseProcessExit();

        Assert.Equal(new[] { "pause", "resume", "quit", "exit" }, events);
    }
}
