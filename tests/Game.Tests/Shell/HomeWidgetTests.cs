/*
 * Tests small home-screen widgets one at a time on objects built in code. The constructor boots a
 * host without a scene, swaps in a haptics recorder and makes the shared canvas; Dispose ends the
 * host after each test. Most tests build a fixture with Ui, act on the widget, step time for its
 * animation and compare positions, enabled flags or recorded haptics. Setup order matters: adding
 * a component to an active object starts it at once, so objects whose component needs fields first
 * are kept inactive until those are set.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Sdk;
using Game.Tests.Shooting;
using Korvalet;
using QuenLib;
using Korvalet.Internal.Strumel.Feel;

namespace Game.Tests.Shell;

/// <summary>The home screen's small widgets, each on a fixture built in the test (no scene).</summary>
[Collection("Engine")]
public sealed class HomeWidgetTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly HapticsRecorder m_haptics = new();
    private readonly SceneObject m_canvas;

    public HomeWidgetTests()
    {
        // Cleared before Boot so that no scene is loaded and the world holds just what a test
        // builds.
        m_host.World.SceneSource = null;
        m_host.Boot();
        // From here on haptics land in the recorder, where tests can check which kinds were played
        // and how often.
        m_host.World.GetSystem<DeviceServices>().HapticsDevice = m_haptics;
        m_canvas = new SceneObject("Canvas");
        m_canvas.AddComponent<Canvas>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheHapticsButton_FlipsTheOneSwitch_AsksForSuccessOnlyWhenTurningOn_AndShowsItsIcon()
    {
        // Switched off before the component is added, so its first look must follow the stored
        // switch.
        HapticsSettings.hapticsEnabled = false;
        var obj = Ui("Haptics", m_canvas);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        Ui("Frame", obj).AddComponent<Image>();
        var on = Ui("On", obj).AddComponent<Image>();
        var off = Ui("Off", obj).AddComponent<Image>();
        // Added last because no field is assigned: the component has to find the button and the
        // icons already there. It starts at once, and the checks below run without a frame.
        var haptics = obj.AddComponent<HapticsButton>();
        Assert.Same(haptics, HapticsButton.GetInstance());
        Assert.False(Haptics.Enabled);
        Assert.True(HapticEngine.IsSilent());
        Assert.False(on.Enabled);
        Assert.True(off.Enabled);

        button.Press();
        Assert.True(HapticsSettings.hapticsEnabled);
        Assert.True(Haptics.Enabled && !HapticEngine.IsSilent());
        Assert.True(on.Enabled && !off.Enabled);

        // The success haptic was asked for before the switch followed: haptics were still off.
        Assert.Empty(m_haptics.Played);
        button.Press();
        Assert.False(HapticsSettings.hapticsEnabled || Haptics.Enabled);
        Assert.True(off.Enabled && !on.Enabled);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Preferences.GetInt(HapticsSettings.PREF_KEY, -1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HidingTheOpenSettingsBar_ClosesItFirst_ThenTheGearShrinksAway_OnlyAfterAShow(bool showFirst)
    {
        var (bar, group, barRect, gear) = SettingsBarFixture();
        Assert.True(bar.IsDisplayed);
        Assert.False(bar.IsScrolledOut);
        // Both cases end with the bar closed, but only after an earlier Show does hiding also
        // shrink the gear and deactivate the object. A bar that was never shown stays active.
        if (showFirst)
        {
            bar.Hide();
            bar.Show();
            m_host.Seconds(0.6f);
            // The gear grows to 2, which is the scale the fixture gives the bar's root.
            Assert.Equal(Vector3.One * 2f, gear.Transform.LocalScale);
        }

        gear.Press();
        Assert.True(bar.IsScrolledOut);
        Assert.True(group.Interactable && group.BlocksRaycasts);
        m_host.Seconds(0.6f);
        // Opening moves the bar down by its own height: it rests at -15 and is 120 high, so it
        // ends at -135.
        Assert.Equal(-15f - 120f, barRect.AnchoredPosition.Y, 3);

        bar.Hide();
        Assert.False(gear.Enabled);
        Assert.False(bar.IsScrolledOut);
        Assert.False(group.Interactable);
        // At 0.3 seconds the bar is still closing, so the object must be active; the gear's
        // shrinking comes after that. Another 0.9 seconds covers both steps.
        m_host.Seconds(0.3f);
        Assert.True(bar.SceneObject.ActiveSelf, "the gear went before the bar had closed");
        m_host.Seconds(0.9f);
        Assert.Equal(-15f, barRect.AnchoredPosition.Y, 3);
        Assert.Equal(!showFirst, bar.SceneObject.ActiveSelf);
        Assert.False(gear.Enabled);
        Assert.Contains("Clicked", m_host.Log.Entries.Select(e => e.Message));
        // A single Selection is expected, from the gear press; hiding the bar plays nothing.
        Assert.Equal(new[] { HapticKind.Selection }, m_haptics.Played);
    }

    [Fact]
    public void TheDropDown_OpensByItsHeight_UsableOnlyWhileOpen_AndClosesBackWhereItStarted()
    {
        var obj = Ui("Drop Down", m_canvas);
        var group = obj.AddComponent<CanvasGroup>();
        var slider = Ui("Slider", obj).GetComponent<RectTransform>()!;
        slider.SizeDelta = new Vector2(200f, 150f);
        slider.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        var drop = obj.AddComponent<SettingButton>();
        drop.m_canvasGroup = group;
        drop.m_slider = slider;
        m_host.Frame();
        Assert.False(group.Interactable || group.BlocksRaycasts);

        drop.OnClick();
        Assert.True(drop.IsOpen && group.Interactable && group.BlocksRaycasts);
        m_host.Seconds(0.35f);
        // The slider starts at 40 and is 150 high, so open means 40 - 150 = -110.
        Assert.Equal(40f - 150f, slider.Transform.LocalPosition.Y, 3);

        // Three clicks with no frame between them close, open and close again. The slider must
        // still land on 40, so interrupted moves may not add up. With the first click this makes
        // the four haptics counted below.
        drop.OnClick();
        drop.OnClick();
        drop.OnClick();
        Assert.False(drop.IsOpen || group.Interactable);
        m_host.Seconds(0.35f);
        Assert.Equal(40f, slider.Transform.LocalPosition.Y, 3);
        Assert.Equal(4, m_haptics.Count(HapticKind.Selection));
    }

    /// <summary>
    /// Insets are screen pixels turned into canvas units. At 1080 wide two pixels make one unit: a
    /// safe height of 1820 out of 1920 leaves 100 pixels at the top, hence -50. At 540 wide it is
    /// one to one: 540 - 20 - 500 leaves 20 on the right, hence -20. That row also has 40 pixels
    /// free at the bottom, but the lower offset stays 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1080f, 1820f, 0f, 0f, -50f)]
    [InlineData(1080, 1920, 60f, 0f, 1020f, 1920f, 30f, 0f, 0f)]
    [InlineData(540, 960, 20f, 40f, 500f, 880f, 20f, -20f, -40f)]
    public void TheFit_MovesTheLeftRightAndTopEdgesInByTheInsets_InCanvasUnits(
        int width, int height, float x, float y, float w, float h, float left, float right, float top)
    {
        var pin = PinFixture(width, height, new Rect(x, y, w, h));
        Assert.Equal(new Vector2(left, 0f), pin.OffsetMin);
        Assert.Equal(new Vector2(right, top), pin.OffsetMax);
        Assert.Equal(pin.OffsetMin, pin.GetComponent<RectTransform>()!.OffsetMin);
        Assert.Same(pin, SingletonHelper.Get<PinToSafeArea>());
    }

    [Fact]
    public void RefitsOnEveryChange_ReplaceTheInsets_InsteadOfPilingThemUp()
    {
        var pin = PinFixture(1080, 1920, new Rect(60f, 0f, 960f, 1820f));
        var first = (pin.OffsetMin, pin.OffsetMax);
        var screen = m_host.World.Screen;
        screen.SafeArea = new Rect(0f, 0f, 1080f, 1920f);
        m_host.Frame();
        Assert.Equal(Vector2.Zero, pin.OffsetMin);
        Assert.Equal(Vector2.Zero, pin.OffsetMax);

        // The height switches between 1820 and 1821 so that every assignment is a real change and
        // causes a refit. Insets that piled up would differ from the first result by the second
        // round.
        for (var i = 0; i < 3; i++)
        {
            screen.SafeArea = new Rect(60f, 0f, 960f, 1820f);
            m_host.Frame();
            Assert.Equal(first, (pin.OffsetMin, pin.OffsetMax));
            screen.SafeArea = new Rect(60f, 0f, 960f, 1821f);
            m_host.Frame();
        }
    }

    [Fact]
    public void TheRateButton_OpensTheStorePageOnce_RemembersIt_AndHidesTheRatingScreen_WhileThePrivacyButtonOpensThePrivacyScreen()
    {
        var view = Ui("Rating", m_canvas).AddComponent<UiView>();
        // The view hides because it listens for this event, which the rate screen sends; without
        // it the rating would be stored but the view would stay up.
        view.HideEvents.Add(RateScreen.HIDE_EVENT);
        var rate = view.SceneObject.AddComponent<RateScreen>();
        m_host.Frame();
        Assert.True(view.IsVisible);

        rate.OnRateButton();
        m_host.Frames(30);
        Assert.True(view.IsHidden);
        Assert.Equal(1, Preferences.GetInt(AppRating.RATING_PERFORMED_KEY, 0));

        var privacy = Ui("Privacy", m_canvas);
        var button = privacy.AddComponent<Button>();
        privacy.AddComponent<GDPRButton>();
        m_host.Frame();
        button.Press();
        Assert.True(Sdk.Publisher.Privacy.Visible);
    }

    [Fact]
    public void TheViewsCanvases_AreOffUntilItStartsShowing_AndOffAgainOnceItHasHidden()
    {
        var viewObject = Ui("View", m_canvas);
        viewObject.SetActive(false);
        var view = viewObject.AddComponent<UiView>();
        // Set while the object is inactive, so the view reads it when it starts and begins hidden.
        view.StartHidden = true;
        var inner = Ui("Inner", viewObject).AddComponent<Canvas>();
        viewObject.AddComponent<HideCanvas>().m_canvases.Add(inner);
        viewObject.SetActive(true);
        Assert.False(inner.Enabled);

        view.Show();
        Assert.True(inner.Enabled);
        // Lets the show finish first, so that Hide runs from a fully visible view.
        m_host.Seconds(1f);
        view.Hide();
        Assert.True(inner.Enabled, "off before the view had finished hiding");
        m_host.Seconds(1f);
        Assert.True(view.IsHidden);
        Assert.False(inner.Enabled);
    }

    [Fact]
    public void TheVideoElement_IsTheRatioOfTheScreenWidthHigh()
    {
        m_host.World.Screen.Width = 1080;
        var obj = Ui("Video", m_canvas);
        var element = obj.AddComponent<LayoutElement>();
        obj.AddComponent<VideoAspectRatioSetter>().m_ratio = 0.5f;
        m_host.Frame();
        // 1080 wide times a ratio of 0.5 gives 540.
        Assert.Equal(540f, element.PreferredHeight);
    }

    private (SettingsBar Bar, CanvasGroup Group, RectTransform BarRect, Button Gear) SettingsBarFixture()
    {
        var root = Ui("Settings Bar", m_canvas);
        root.Transform.LocalScale = Vector3.One * 2f;
        var holder = Ui("Holder", root);
        var barObject = Ui("Bar", holder);
        var group = barObject.AddComponent<CanvasGroup>();
        // Starts unusable, so a test can tell that opening the bar is what makes the group usable.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var barRect = barObject.GetComponent<RectTransform>()!;
        // The height of 120 is also the distance the bar travels when it opens.
        barRect.SizeDelta = new Vector2(200f, 120f);
        var gearObject = Ui("Gear", root);
        gearObject.AddComponent<Image>();
        var gear = gearObject.AddComponent<Button>();
        // Added inactive and set up on activation, as loading a scene does once the authored fields are in.
        root.SetActive(false);
        var bar = root.AddComponent<SettingsBar>();
        bar.settingsButton = gear;
        root.SetActive(true);
        return (bar, group, barRect, gear);
    }

    private PinToSafeArea PinFixture(int width, int height, Rect safe)
    {
        var screen = m_host.World.Screen;
        // Size and safe area are set before the component is added, so its first fit already uses
        // them.
        screen.Width = width;
        screen.Height = height;
        screen.SafeArea = safe;
        var obj = Ui("Pinned", m_canvas);
        var rect = obj.GetComponent<RectTransform>()!;
        // Stretched anchors with no extra size make the rectangle fill its parent with offsets of
        // zero, so the offsets checked later are the insets alone.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var pin = obj.AddComponent<PinToSafeArea>();
        m_host.Frame();
        return pin;
    }

    /// <summary>A UI object (with its rectangle) under a parent.</summary>
    internal static SceneObject Ui(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        // Passing false keeps the local position and scale as they are instead of preserving the
        // world ones.
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

}
