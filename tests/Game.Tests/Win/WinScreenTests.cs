/*
 * Drives the win view by its real controls and checks what reaches the wallet, the save and the
 * next level. Each test boots one or more WinSessions, earns a purse with Win, then collects it or
 * multiplies it for a rewarded video, and leaves through the skin popup. Payment and display are
 * checked apart, because the wallet changes at once while the counter lags behind. Tests about
 * restarting quit a session, copy its data folder with CopyData and boot a new host on the copy.
 */
using System.Globalization;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Win;

/// <summary>The win view of the authored game scene: collecting the level's coins, multiplying them for a video, and leaving.</summary>
[Collection("Engine")]
public sealed class WinScreenTests
{
    /// <summary>
    /// Swaps the swinging gauge for the fixed button, which pays three times the coins. Tests that
    /// press FixedButton need this tuning, since without it the gauge button is the one shown.
    /// </summary>
    private const string FIXED = "UseGaugeForVictoryRV=$false";

    [Fact]
    public void AWonLevel_PaysItsCoinsIntoTheWalletAtOnce_WhileTheWalletCounterCountsThemUp()
    {
        using var s = new WinSession();
        s.Win(purse: 200f);
        var before = s.Wallet;
        Assert.Equal(Shown(before), s.Counter.DisplayedText);

        s.Tap(s.Collect);

        Assert.Equal(before + 200f, s.Wallet);
        Assert.True(s.Screen.HasCollected);
        // The wallet already holds the full sum here, but the counter still shows the old one.
        Assert.Equal(Shown(before), s.Counter.DisplayedText);

        // The 20 steps of 10 coins run from 0.8 s to 1.75 s after the press.
        s.Host.Seconds(1.0f);
        // About one second after the press the count is under way: at least one step of 10 has
        // landed and at least one is still to come.
        var midway = long.Parse(s.Counter.DisplayedText, CultureInfo.InvariantCulture);
        Assert.InRange(midway, (long)before + 10, (long)before + 190);
        // The counter moves in whole steps, so the difference from the starting sum is a multiple
        // of 10.
        Assert.Equal(0, (midway - (long)before) % 10);
        s.Host.Seconds(0.8f);
        Assert.Equal(Shown(before + 200f), s.Counter.DisplayedText);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWatchedVideo_PaysTheCoinsTimesTheFixedFactorOrTheGaugeSlotUnderThePointerAtThePress(bool gauge)
    {
        using var s = new WinSession(gauge ? null : FIXED);
        s.WaitForSdk();
        s.Win(purse: 100f);
        var button = gauge ? s.GaugeButton : s.FixedButton;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.False((gauge ? s.FixedButton : s.GaugeButton).SceneObject.ActiveSelf);
        s.Host.Frames(7);
        var swinging = s.Gauge.PointerPosition;
        s.Host.Frames(1);
        // Two positions one frame apart tell whether the pointer moves: it must swing with the
        // gauge in use and stand still with the fixed button.
        Assert.Equal(gauge, s.Gauge.PointerPosition != swinging);
        var before = s.Wallet;

        s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        s.Tap(button);
        var multiplier = 3f;
        if (gauge)
        {
            // The pointer stops at the press and its slot pays, however long the video runs.
            Assert.True(s.Gauge.Paused);
            var pressed = s.Gauge.PointerPosition;
            multiplier = s.Gauge.SlotAt(pressed)!.Multiplier;
            Assert.Equal(multiplier, button.PressedMultiplier);
            // These frames pass while the video is on screen, so a pointer that still moved would
            // show up in the next check.
            s.Host.Frames(12);
            Assert.Equal(pressed, s.Gauge.PointerPosition);
        }

        Assert.True(s.Publisher.IsShowing);
        // Nothing is paid while the video runs. The collect happens only after it has ended as
        // watched.
        Assert.False(s.Screen.HasCollected);
        s.UntilAdEnds();
        s.Host.Frames(3);

        Assert.True(s.Screen.HasCollected);
        // The level's own coins are multiplied too, not just the wallet payment: a purse of 100 on
        // the x5 slot leaves both up by 400 over a plain collect.
        Assert.Equal(100f * multiplier, s.Levels.GetZombieMoney(), 3);
        Assert.Equal(before + (100f * multiplier), s.Wallet, 3);
    }

    [Fact]
    public void TheGaugeLabel_ShowsTheCoinsTimesTheSlotUnderThePointer_AndAVideoNotGranted_LetsThePointerRunOn()
    {
        using var s = new WinSession();
        s.WaitForSdk();
        s.Win(purse: 120f);
        // The label reads 0 until the gauge first fills it in, so the comparison waits for a real
        // price.
        Assert.True(s.Host.FramesUntil(() => s.Gauge.PriceText != "0", 60));
        for (var i = 0; i < 20; i++)
        {
            s.Host.Frame();
            // The label is the product cut to a whole number. For 120 coins it reads 240, 360 or
            // 600 as the pointer crosses the x2, x3 and x5 slots.
            var label = s.Gauge.GetCurrentSlot()!.Multiplier * 120f;
            Assert.Equal(((int)label).ToString(CultureInfo.InvariantCulture), s.Gauge.PriceText);
        }

        // A skipped video grants nothing, so the press must be undone: the pointer swings again,
        // the stored multiplier is cleared and the purse stays at 120, still uncollected.
        s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Skipped);
        s.Tap(s.GaugeButton);
        Assert.True(s.Gauge.Paused);
        s.UntilAdEnds();
        s.Host.Frames(2);

        Assert.False(s.Gauge.Paused);
        Assert.Null(s.GaugeButton.PressedMultiplier);
        Assert.False(s.Screen.HasCollected);
        Assert.Equal(120f, s.Levels.GetZombieMoney());
    }

    /// <summary>A second collect or multiply, by a tap or by its handler being called again, pays nothing more.</summary>
    [Theory]
    [InlineData("collect", "collect", 1f)]
    [InlineData("collect", "multiply", 1f)]
    [InlineData("multiply", "collect", 3f)]
    [InlineData("multiply", "multiply", 3f)]
    public void ASecondCollectOrMultiply_PaysOnce(string first, string second, float multiplier)
    {
        using var s = new WinSession(FIXED);
        s.WaitForSdk();
        s.Win(purse: 50f);
        var before = s.Wallet;

        Press(s, first);
        // Returns at once when no advertisement is showing, so the same steps serve a collect and
        // a multiply.
        s.UntilAdEnds();
        s.Host.Frames(3);
        // A purse of 50 pays 50 by collect and 150 by the fixed button. The first press alone
        // decides the sum.
        Assert.Equal(before + (50f * multiplier), s.Wallet, 3);

        Press(s, second);
        s.UntilAdEnds();
        s.Host.Frames(3);
        // The tap above may not reach a control that is no longer usable, so the handler is also
        // called directly to prove that it refuses a second payment itself.
        if (second == "collect")
        {
            s.Screen.OnClick();
        }
        else
        {
            s.FixedButton.OnMultiplyCoinClicked();
        }

        s.Host.Seconds(2f);
        Assert.Equal(before + (50f * multiplier), s.Wallet, 3);
        Assert.Equal(50f * multiplier, s.Levels.GetZombieMoney(), 3);
    }

    [Fact]
    public void AQuitDuringTheCountUp_KeepsTheCoins()
    {
        string copy;
        float expected;
        using (var s = new WinSession())
        {
            s.Win(purse: 300f);
            // Worked out before the press, because the collect raises the wallet immediately.
            expected = s.Wallet + 300f;
            s.Tap(s.Collect);
            s.Host.Seconds(1f);
            // Proves that the quit really falls inside the count-up. If the counter had finished,
            // the test would show nothing about an interrupted one.
            Assert.NotEqual(Shown(expected), s.Counter.DisplayedText);

            s.Host.Quit();
            // Copied after the quit, so that it includes whatever was saved by then, and before
            // the block disposes the session.
            copy = CopyData(s.Host.DataPath);
        }

        // The second host owns the copied folder and removes it when disposed.
        using var again = new WinSession(host: new TestHost(new HostOptions { DataPath = copy }));
        Assert.Equal(expected, again.Wallet);
    }

    [Fact]
    public void Collecting_LeavesThroughTheWinScreenToTheNextLevel_WithTheEndButtonEvent()
    {
        using var s = new WinSession();
        s.Win(purse: 10f);

        s.Tap(s.Collect);
        Assert.True(s.Host.FramesUntil(() => s.Screen.IsPopupOpen, 3 * 60));
        // A fresh save has 1 of 4 wins after this level, so the popup offers CONTINUE and not the
        // skin.
        Assert.True(s.Host.FramesUntil(() => UiQuery.FindText("CONTINUE") != null, 3 * 60));
        s.Host.Seconds(0.5f);
        Assert.True(s.Host.TapText("CONTINUE"));
        s.UntilLobby(60);

        Assert.Equal(1, s.Levels.RealLevelIndex);
        Assert.Contains(s.Publisher.DesignEvents, e => e.Name == "Level_1_End_Button");
        Assert.Contains("LeaveGame", UiEvents.Sent);
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>The authored slots: x2 | x3 | x5 | x3 | x2 over fifths of the sweep; a position no slot holds takes the last.</summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.2f, 3f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.79f, 3f)]
    [InlineData(0.999f, 2f)]
    [InlineData(1f, 2f)]
    public void TheGaugeSlot_IsTheFirstHoldingThePointer_OrTheLast(float position, float multiplier)
    {
        using var s = new WinSession();
        var slot = s.Gauge.SlotAt(position)!;
        Assert.Equal(multiplier, slot.Multiplier);
        // Each slot holds its lower edge but not its upper one: 0.2 already belongs to the second
        // slot, and 1 belongs to none, so SlotAt falls back to the last slot there.
        Assert.Equal(position >= 1f, !slot.Holds(position));
    }

    [Fact]
    public void ASkinAlreadyCompleteAtStart_ShowsEightyPercent_AndTheNextPopupFillsFromThere()
    {
        string copy;
        using (var s = new WinSession())
        {
            // Three of four wins, an unfinished skin: the next boot shows this 75% unchanged.
            s.Save.GameWonSinceLastSkin = 3;
            s.Host.Quit();
            copy = CopyData(s.Host.DataPath);
        }

        using var again = new WinSession(host: new TestHost(new HostOptions { DataPath = copy }));
        Assert.Equal(0.75f, SkinUnlocker.GetUnlockPercent());
        Assert.Equal(0.75f, again.Screen.LastPercent);
        // Four of four wins. A boot on this save starts the gauge at 80% instead of 100%, which
        // leaves the next popup something to fill.
        again.Save.GameWonSinceLastSkin = 4;
        again.Host.Quit();
        var third = CopyData(again.Host.DataPath);

        using var complete = new WinSession(host: new TestHost(new HostOptions { DataPath = third }));
        Assert.Equal(WinScreenTosk.COMPLETE_START_PERCENT, complete.Screen.LastPercent);
        Assert.Equal("80%", complete.Screen.PercentText);
        // Set back to three so that the win below makes the count exactly four. The screen keeps
        // the 80% it took at start, and the fill begins from that value.
        complete.Save.GameWonSinceLastSkin = 3;
        complete.Win(purse: 5f);
        complete.Tap(complete.Collect);
        Assert.True(complete.Host.FramesUntil(() => complete.Screen.IsPopupOpen, 3 * 60));
        // Half a second after opening, the fill has not begun and still stands at 0.8. After two
        // more seconds it has reached 1.
        complete.Host.Seconds(0.5f);
        Assert.Equal(0.8f, complete.Screen.CurrentPercent);
        complete.Host.Seconds(2f);
        Assert.Equal(1f, complete.Screen.CurrentPercent);
    }

    [Fact]
    public void TheCollectControl_GrowsInAfterTheTunedDelay_AndIsSimplyThereWithoutOne()
    {
        using (var s = new WinSession())
        {
            s.Win(purse: 5f);
            Assert.Equal(System.Numerics.Vector3.One, s.Collect.Transform.LocalScale);
        }

        // With a one-second delay the control starts at zero size, and after 1.5 seconds it has
        // grown to full size.
        using var delayed = new WinSession("TimeUntilVictoryContinueShowsUp=$1.0");
        delayed.Win(purse: 5f);
        Assert.Equal(System.Numerics.Vector3.Zero, delayed.Collect.Transform.LocalScale);
        delayed.Host.Seconds(1.5f);
        Assert.Equal(1f, delayed.Collect.Transform.LocalScale.X, 3);
    }

    /// <summary>Where a won level's interstitial falls: before the win view (2), after the count-up (1) or before the next level (0).</summary>
    [Theory]
    [InlineData(2, 1, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, 0, 0, 1)]
    public void TheInterstitialScenario_PlacesTheWonLevelsInterstitial(int scenario, int beforeView, int afterCountUp, int beforeNextLevel)
    {
        // The dollar sign before the brace is plain text in the tuning value, so scenario 2
        // becomes VictoryFSScenario=$2. Several settings are separated by semicolons, and the zero
        // delay keeps a cool-down from hiding an interstitial.
        using var s = new WinSession($"VictoryFSScenario=${scenario};InterstitialDelay=$0.0");
        s.Save.Level = 2;
        s.WaitForSdk();

        s.Win(purse: 10f);
        Assert.Equal(beforeView, WinSession.Interstitials());
        Assert.True(s.Host.FramesUntil(() => s.Publisher.IsInterstitialAvailable, 120));
        s.Tap(s.Collect);
        Assert.True(s.Host.FramesUntil(() => s.Screen.IsPopupOpen, 4 * 60));
        // The count covers the whole session, so each check adds the stages so far. Scenario 2
        // reads 1, 1, 1 at the three checks, scenario 1 reads 0, 1, 1 and scenario 0 reads 0, 0,
        // 1.
        Assert.Equal(beforeView + afterCountUp, WinSession.Interstitials());

        Assert.True(s.Host.FramesUntil(() => UiQuery.FindText("CONTINUE") != null, 3 * 60));
        s.Host.Seconds(0.5f);
        Assert.True(s.Host.FramesUntil(() => s.Publisher.IsInterstitialAvailable, 120));
        Assert.True(s.Host.TapText("CONTINUE"));
        // Gives an interstitial started by CONTINUE time to appear. Without the pause, the next
        // wait could find no advertisement yet and return too early.
        s.Host.Seconds(0.3f);
        s.UntilAdEnds();
        s.UntilLobby(120);
        Assert.Equal(beforeView + afterCountUp + beforeNextLevel, WinSession.Interstitials());
    }

    /// <summary>
    /// Any name other than "collect" presses the fixed multiply button, so callers must have booted
    /// with FIXED. The video is scripted as watched before the tap that starts it.
    /// </summary>
    private static void Press(WinSession s, string control)
    {
        if (control == "collect")
        {
            s.Tap(s.Collect);
            return;
        }

        s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        s.Tap(s.FixedButton);
    }

    /// <summary>
    /// Formats a sum as the counter shows it: fractions are cut off, not rounded, and the culture
    /// of the machine has no effect.
    /// </summary>
    private static string Shown(float coins) => ((long)coins).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies the top-level files only, without subfolders, into a new folder with a unique name,
    /// so runs do not collide. The caller hands the folder to a new TestHost, which removes it on
    /// disposal.
    /// </summary>
    private static string CopyData(string from)
    {
        var copy = Path.Combine(Path.GetTempPath(), "rampart-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        return copy;
    }
}
