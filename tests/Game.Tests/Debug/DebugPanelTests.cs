/*
 * Drives the game's debug panels by taps in a booted game scene and checks what gets drawn and
 * what the game then does. xUnit builds a new instance of the class per test case, so a case
 * starts with its own session, and Dispose shuts that host down and resets the clock.
 */
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>The game's debug panels in the game scene, reached through the menu and driven by taps.</summary>
[Collection("Engine")]
public sealed class DebugPanelTests : IDisposable
{
    private readonly DebugMenuSession m_session = new();

    public void Dispose() => m_session.Dispose();

    [Theory]
    [InlineData("Advertising", typeof(AdCheatUI))]
    [InlineData("Shop", typeof(MoneyCheatUI))]
    [InlineData("Appearance", typeof(UACheatUI))]
    [InlineData("Daily Missions", typeof(MissionDebug))]
    public void EachPanel_OpensFromTheMenuList_UnderItsTitle(string name, Type type)
    {
        m_session.OpenPanel(name);

        Assert.IsType(type, m_session.Menu.CurrentPanel);
        Assert.True(m_session.Shows("<b>" + name + ":</b>"), string.Join(" | ", m_session.DrawnTexts()));
        Assert.Empty(m_session.Host.Log.Errors);
    }

    [Fact]
    public void Advertising_SwitchesTheLevelEndInterstitialsOffAndOn()
    {
        m_session.Save.Level = 3;
        Sdk.Publisher.LoadSeconds = 0f;
        Sdk.Publisher.CompleteInitialization();
        // An interstitial has to be loaded first, otherwise the later check that nothing is
        // showing would pass even with ads enabled.
        Assert.True(m_session.Host.FramesUntil(() => Sdk.Publisher.IsInterstitialAvailable, 600));
        m_session.OpenPanel("Advertising");

        m_session.Tap("DisableAds");

        Assert.True(InterstitialAd.AdsDisabled);
        Assert.True(m_session.Shows("EnableAds"));
        var calledBack = false;
        // With ads disabled the callback must still run, and at once, since no frame passes before
        // the assert.
        InterstitialAd.GetInstance()!.TryDisplayAd(() => calledBack = true);
        Assert.True(calledBack);
        Assert.False(Sdk.Publisher.IsShowing);

        m_session.Tap("EnableAds");

        Assert.False(InterstitialAd.AdsDisabled);
        Assert.True(m_session.Shows("DisableAds"));
    }
}
