/*
 * Boots the game scene at a chosen saved level and compares the sky, haze, shader colour and
 * ground with the theme expected there. Boot starts the host and AssertShows does the comparing;
 * the retry test plays through a loss before calling it. The checks read global singletons and
 * render settings, so the class belongs to the Engine collection, whose tests xUnit does not run
 * in parallel with each other.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>The theme rotation applied in the game scene: the sky, the sky's bottom colour, the haze and the level's ground.</summary>
[Collection("Engine")]
public sealed class LevelThemeTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The saved index is written once the scene has booted, because the SaveManager is looked up
    /// from the running game, and before the frame after which the tests read the built level.
    /// </summary>
    private void Boot(int savedLevel)
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        m_host.Frame();
    }

    private static Color GroundColour()
    {
        var surface = SingletonHelper.Get<LevelGenerator>()!.LevelInstance!.GetComponentInChildren<LevelThemeSurface>(includeInactive: true)!;
        return surface.GetComponent<MeshRenderer>()!.GetDrawMaterial(0)!.Color;
    }

    /// <summary>
    /// Assert.Same compares references, so the theme and sky material in force must be the loaded
    /// objects themselves, not equal copies.
    /// </summary>
    private static void AssertShows(ToskTheme theme)
    {
        Assert.Same(theme, SingletonHelper.Get<ThemeManager>()!.CurrentTheme);
        Assert.Same(theme.SkyBox, RenderSettings.Environment.SkyMaterial);
        Assert.Equal(theme.SkyBox!.Color, RenderSettings.Environment.SkyColor);
        Assert.Equal(theme.BottomColor, ShaderGlobals.GetGlobalColor(ShaderProperties.GlobalBottomColorName));
        Assert.Equal(theme.TopColor, RenderSettings.Environment.FogColor);
        Assert.Equal(theme.BottomColor, GroundColour());
    }

    /// <summary>
    /// Even indices expect Day and odd ones Dusk; 5 is odd, so it lands on Dusk again after the
    /// rotation has wrapped.
    /// </summary>
    [Theory]
    [InlineData(0, "settings/themes/Day")]
    [InlineData(1, "settings/themes/Dusk")]
    [InlineData(2, "settings/themes/Day")]
    [InlineData(5, "settings/themes/Dusk")]
    public void TheLevelOfTheSavedIndex_ShowsItsThemeOfTheRotation(int savedLevel, string theme)
    {
        Boot(savedLevel);

        AssertShows(Assets.Load<ToskTheme>(theme));
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void ARetriedLevel_IsBuiltAgainInTheThemeInForce()
    {
        Boot(1);
        var first = SingletonHelper.Get<LevelGenerator>()!.LevelInstance;
        m_host.Frames(30);
        m_host.Tap(new Vector2(270, 300));
        LevelPlayTests.DeclineAlternativeLevel(m_host);
        Assert.True(m_host.FramesUntil(() => SingletonHelper.Get<QGameManager>()!.State == QEGameState.INGAME, 60));

        Assert.True(LevelOutcomeCheat.LoseLevel());
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("RETRY"));
        m_host.Seconds(0.5f);

        // A different instance proves the level was rebuilt; an old level left standing would pass
        // the theme check just as well.
        Assert.NotSame(first, SingletonHelper.Get<LevelGenerator>()!.LevelInstance);
        AssertShows(Assets.Load<ToskTheme>("settings/themes/Dusk"));
        Assert.Empty(m_host.Log.Errors);
    }
}
