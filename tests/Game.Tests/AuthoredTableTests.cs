/*
 * Runs the game's start hooks for the phase before the first scene, then checks the translation
 * table they load. One test follows the system language and a switch by hand; the other looks up a
 * name for every item under settings in both languages. The system language must be set before the
 * hooks run, as they pick the language from it.
 */
using Engine;
using QuenLib;

namespace Game.Tests;

/// <summary>The authored translation table, loaded with the whole game's settings before the first scene.</summary>
[Collection("Engine")]
public sealed class AuthoredTableTests : IDisposable
{
    private readonly TestHost m_host = new();

    public AuthoredTableTests()
    {
        m_host.World.App.SystemLanguage = "English";
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheAuthoredTable_LoadsBeforeTheFirstScene_InEveryLanguageColumn()
    {
        m_host.World.App.SystemLanguage = "French";
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);

        Assert.Equal("french", I18n.CurrentLang);
        // The extra argument fills the placeholder in the text, giving "Niveau 3".
        Assert.Equal("Niveau 3", I18n.GetString("ui_level", 3));
        var french = I18n.GetString("ui_level");

        I18n.LoadLanguage("english", true);
        Assert.Equal("Level 3", I18n.GetString("ui_level", 3));
        Assert.NotEqual(french, I18n.GetString("ui_level"));
        Assert.Equal("12", I18n.GetString("currency_coins", 12));
        // The list holds every column heading of the table, so "key" is in it although it is no
        // language.
        Assert.Equal(new[] { "key", "english", "french" }, I18n.SupportedLanguages);
        Assert.Empty(m_host.Log.Warnings);
        Assert.Empty(m_host.Log.Errors);
    }

    [Theory]
    [InlineData("english")]
    [InlineData("french")]
    public void EveryAuthoredItem_HasItsNameInTheAuthoredTable(string lang)
    {
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);
        I18n.LoadLanguage(lang, true);
        var items = Assets.LoadAll<GItem>("settings");

        // Without a minimum count, an empty item list would pass the check below with nothing
        // looked up.
        Assert.True(items.Count >= 30, $"only {items.Count} items found under settings/");
        // A name counts as missing when the lookup gives empty text or text that starts with "{".
        var missing = items.Select(static i => i.Name).Where(static n => I18n.GetString("item_name_" + n) is var text && (text.Length == 0 || text.StartsWith('{'))).ToArray();
        Assert.Empty(missing);
        Assert.Empty(m_host.Log.Warnings);
    }
}
