/*
 * Drives the Language, Save and Performance panels of the debug menu by tapping their drawn texts,
 * then checks both what is drawn afterwards and the library state behind it. xUnit builds a new
 * instance for each test, so each one gets its own `DebugWorld`, which `Dispose` tears down. The
 * "Engine" collection keeps these tests from running in parallel with the other classes in it,
 * which matters because preferences, translations and the frame rate switch are static.
 */
using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Debug;

[Collection("Engine")]
public sealed class BasePanelTests : IDisposable
{
    private readonly DebugWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Language_StoresAndClearsTheOverride_TheLanguageInUseStays()
    {
        m_world.Settings.TranslationFile = new TextAsset("key\tenglish\tfrench\nhello\tHello\tSalut\n") { Name = "test-table" };
        I18n.Reset();
        m_world.OpenAndUnlock();
        m_world.TapGuiText("Language");
        Assert.True(m_world.Shows("Current Language: english"));
        Assert.True(m_world.Shows("Set french"));
        // The "> " marks the stored override, not the language in use: english is current here,
        // yet nothing is marked until an override exists.
        Assert.False(m_world.Shows("> Set french"));
        Assert.False(m_world.Shows("Reset override"));
        Assert.False(m_world.Shows("after reboot"));

        m_world.TapGuiText("Set french");

        Assert.Equal("french", Preferences.GetString(I18n.OVERRIDE_LANG_KEY));
        Assert.True(m_world.Shows("> Set french"));
        Assert.False(m_world.Shows("> Set english"));
        Assert.True(m_world.Shows("Reset override"));
        Assert.True(m_world.Shows("Change will be applied after reboot!"));
        // The tap only writes the preference. The loaded language and its strings stay english
        // until a restart, which is what the notice checked above announces.
        Assert.Equal("english", I18n.CurrentLang);
        Assert.Equal("Hello", I18n.GetString("hello"));

        m_world.TapGuiText("Reset override");

        Assert.False(Preferences.HasKey(I18n.OVERRIDE_LANG_KEY));
        Assert.False(m_world.Shows("Reset override"));
        Assert.False(m_world.Shows("> Set french"));
    }

    [Fact]
    public void Save_ResetsTheRecordsAndQuits()
    {
        m_world.Settings.m_encryptionType = SaveEncryption.None;
        var save = LibraryObject.Create();
        save.MainData.Level = 12;
        save.SaveMainData();
        m_world.OpenAndUnlock();
        m_world.TapGuiText("Save");
        Assert.True(m_world.Shows("App will stop if save data is modified"));

        m_world.TapGuiText("Reset save data");

        // The reset must reach the record that `save` already holds: its level goes from 12 to 0
        // without a reload.
        Assert.Equal(0, save.MainData.Level);
        Assert.True(m_world.Host.World.App.QuitRequested);
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void Save_WithoutASaveManager_ReportsItAndDoesNotQuit()
    {
        m_world.OpenAndUnlock();
        m_world.TapGuiText("Save");

        m_world.TapGuiText("Reset save data");

        Assert.False(m_world.Host.World.App.QuitRequested);
        Assert.True(m_world.Host.Log.Contains("no SaveManager", LogLevel.Error));
    }

    [Fact]
    public void Performance_SwitchesTheReadoutOnAndOff()
    {
        m_world.OpenAndUnlock();
        m_world.TapGuiText("Performance");
        Assert.False(PerformanceDebugger.DisplayFPS);

        // The same button works both ways, so its text has to stay "Display FPS" in either state
        // for the second tap to find it.
        m_world.TapGuiText("Display FPS");
        Assert.True(PerformanceDebugger.DisplayFPS);

        m_world.TapGuiText("Display FPS");
        Assert.False(PerformanceDebugger.DisplayFPS);
    }
}
