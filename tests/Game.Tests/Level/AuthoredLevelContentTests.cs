/*
 * Checks the shipped level list and settings as assets, without playing them. One test loads the
 * list and looks up each level's template by number; the other runs the start hooks by hand and
 * checks the singletons they register.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>The authored level list and settings, whose levels are the game's own level assets.</summary>
[Collection("Engine")]
public sealed class AuthoredLevelContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host, which
    /// must exist before any asset is loaded.
    /// </summary>
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AuthoredLevels_Load_EachNamingItsTemplate()
    {
        var list = Assets.Load<LevelList>("settings/levels/LevelList");

        Assert.True(list.Levels.Count >= 3);
        Assert.All(list.Levels, level => Assert.NotNull(level));
        Assert.All(list.Levels, level => Assert.NotNull(Assert.IsType<global::Level>(level).LevelTemplate));
        // Template names count from one with two digits, so the first level in the list is
        // levels/Level01.
        for (var i = 1; i <= list.Levels.Count; i++)
        {
            Assert.True(Assets.Exists($"levels/Level{i:00}"), $"no level template levels/Level{i:00}");
        }
    }

    [Fact]
    public void AuthoredLevelSettings_LoadBeforeTheFirstScene_WithTwoThemesInRotation()
    {
        // Only this phase is run and no scene is booted, which proves that the settings do not
        // depend on one.
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);

        var settings = SingletonHelper.Get<LevelSettings>();
        Assert.NotNull(settings);
        Assert.Same(Assets.Load<LevelList>("settings/levels/LevelList"), settings.LevelListArray[0]);
        Assert.True(settings.OverrideThemes);
        Assert.Equal(2, settings.Themes.Count);
        Assert.All(settings.Themes, theme => Assert.NotNull(((ToskTheme)theme).SkyBox));
        // The loop index is a zero-based position in the first list, so it has to stay below its
        // length.
        Assert.InRange(settings.LoopLevelIndex, 0, settings.LevelListArray[0].Levels.Count - 1);
        Assert.NotNull(SingletonHelper.Get<SkinSettings>());
        Assert.Empty(m_host.Log.Errors);
    }
}
