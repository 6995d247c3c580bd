/*
 * Checks how ThemeManager passes themes to handlers that follow the current theme and to handlers
 * given a manual one. The Handler helper builds recording handlers that write their name and the
 * theme's name into the shared m_log, and the tests compare that list, so the order of calls
 * counts as well as their number. The manager is made in the constructor, before any handler,
 * because a handler set up without one only warns and follows nothing.
 */
using Base.Tests.Levels;
using Engine;
using QuenLib;

namespace Base.Tests.Themes;

[Collection("Engine")]
public sealed class ThemeManagerTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly List<string> m_log = new();
    private readonly TestTheme m_day = TestTheme.Create("Day");
    private readonly TestTheme m_night = TestTheme.Create("Night");
    private readonly ThemeManager m_manager;

    public ThemeManagerTests()
    {
        m_manager = new SceneObject("Themes").AddComponent<ThemeManager>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void NewTheme_ReachesFollowingHandlersInRegistrationOrder_AndTheSameThemeAgainNone()
    {
        Handler("B");
        Handler("A");
        Assert.Null(m_manager.CurrentTheme);

        m_manager.SetNewTheme(m_day);
        m_manager.SetNewTheme(m_day);
        m_manager.SetNewTheme(m_night);

        Assert.Same(m_night, m_manager.CurrentTheme);
        Assert.Equal(new[] { "B Day", "A Day", "B Night", "A Night" }, m_log);
    }

    [Fact]
    public void Handlers_FollowWhileEnabled_AndEnablingDoesNotApplyTheThemeInForce()
    {
        var handler = Handler("H");
        Handler("Manual", follows: false);
        m_manager.SetNewTheme(m_day);

        // The handler misses Night while disabled, and enabling it again adds no entry, so it
        // catches up only at the next SetNewTheme. Manual has no manual theme and does not follow,
        // so it logs nothing.
        handler.Enabled = false;
        m_manager.SetNewTheme(m_night);
        handler.Enabled = true;
        Assert.Equal(new[] { "H Day" }, m_log);

        m_manager.SetNewTheme(m_day);
        handler.SceneObject.SetActive(false);
        m_manager.SetNewTheme(m_night);

        Assert.Equal(new[] { "H Day", "H Day" }, m_log);
    }

    [Fact]
    public void ManualTheme_IsAppliedAtOnce_AndTheHandlerIsOnlyInItsLatestThemesList()
    {
        var handler = Handler("H", follows: false);

        handler.SetManualTheme(m_day);
        handler.SetManualTheme(m_night);
        handler.SetManualTheme(m_night);

        Assert.Equal(new[] { "H Day", "H Night", "H Night" }, m_log);
        Assert.Empty(m_manager.ManualHandlersOf(m_day));
        Assert.Equal(new[] { handler }, m_manager.ManualHandlersOf(m_night));
    }

    [Fact]
    public void NotifyThemeChange_ReappliesToFollowersWhenCurrent_ThenToManualHandlers()
    {
        Handler("Auto");
        var manual = Handler("Manual", follows: false);
        manual.SetManualTheme(m_night);
        m_manager.SetNewTheme(m_day);
        m_log.Clear();

        // Day is current here, so notifying Night reaches only Manual, and notifying Day reaches
        // only Auto. Switching to Night then logs Auto alone, and the last notification logs Auto
        // before Manual.
        m_manager.NotifyThemeChange(m_night);
        m_manager.NotifyThemeChange(m_day);
        m_manager.SetNewTheme(m_night);
        m_manager.NotifyThemeChange(m_night);

        Assert.Equal(new[] { "Manual Night", "Auto Day", "Auto Night", "Auto Night", "Manual Night" }, m_log);
    }

    [Fact]
    public void AHandlerWithoutManager_WarnsAndFollowsNothing()
    {
        EngineObject.DestroyImmediate(m_manager.SceneObject);
        Handler("Lonely");

        Assert.True(m_host.Log.Contains("found no ThemeManager", LogLevel.Warning));
        Assert.Empty(m_host.Log.Errors);
    }

    private RecordingThemeHandler Handler(string name, bool follows = true)
    {
        var obj = new SceneObject(name);
        // The object stays inactive while the fields are filled in, so the handler already has its
        // name, log and follow setting when activation enables it.
        obj.SetActive(false);
        var handler = obj.AddComponent<RecordingThemeHandler>();
        handler.Name = name;
        handler.Log = m_log;
        handler.FollowsCurrentTheme = follows;
        obj.SetActive(true);
        return handler;
    }
}
