/*
 * Tests a sliding on/off switch: its state, event, sounds, background colour and knob position.
 * The constructor builds the switch under a canvas while it is inactive, fills in its settings,
 * registers both sounds and then activates it, so that it starts up fully configured. Clicks go
 * through real touches on the host and start an animation, which the tests sample midway and again
 * after 0.2 seconds. UpdateToggleState is the other path, and it must change the state at once
 * with no event or sound.
 */
using System.Numerics;
using Engine;

namespace Base.Tests.Input;

[Collection("Engine")]
public sealed class MobileToggleTests : IDisposable
{
    private const float Width = 100f;
    private const float KnobWidth = 40f;
    private const float Padding = 5f;

    private readonly TestHost m_host = new();
    private readonly List<bool> m_events = new();
    private readonly MobileToggle m_toggle;
    private readonly RectTransform m_knob;
    private readonly Image m_background;

    public MobileToggleTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Switch");
        // Stays inactive until the knob, padding and sound names are set. Otherwise the toggle
        // could start up without them and place the knob wrongly.
        obj.SetActive(false);
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, 40);
        m_background = obj.AddComponent<Image>();
        var knob = new SceneObject("Knob");
        knob.Transform.SetParent(obj.Transform, worldPositionStays: false);
        m_knob = knob.AddComponent<RectTransform>();
        m_knob.SizeDelta = new Vector2(KnobWidth, 40);
        // The Y of 3 is there to be preserved: the toggle may move the knob along X but must leave
        // its height alone.
        m_knob.AnchoredPosition = new Vector2(0, 3);
        m_toggle = obj.AddComponent<MobileToggle>();
        m_toggle.m_padding = Padding;
        m_toggle.m_onActiveSound = "switch_on";
        m_toggle.m_onInactiveSound = "switch_off";
        // m_events records the raised values in order, so a test can check both how many events
        // came and what they carried.
        m_toggle.OnToggleEvent.AddListener(m_events.Add);
        var audio = m_host.World.GetSystem<AudioSystem>();
        audio.Register(Sound("switch_on"));
        audio.Register(Sound("switch_off"));
        obj.SetActive(true);
        m_host.Frame();
    }

    /// <summary>
    /// Left edge of the knob when on: 100 - 5 - 40 = 55. When off, it rests at the padding, 5.
    /// </summary>
    private static float OnX => Width - Padding - KnobWidth;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void CreatedOff_KnobAtThePaddingInTheOffColour()
    {
        Assert.False(m_toggle.IsOn);
        Assert.Equal(new Vector2(Padding, 3), m_knob.AnchoredPosition);
        Assert.Equal(Color.White, m_background.Color);
    }

    [Fact]
    public void AClickFlipsTheState_RaisesTheEvent_PlaysTheSound_AndSlidesTheKnob()
    {
        m_host.Tap(m_toggle);

        Assert.True(m_toggle.IsOn);
        Assert.Equal(new[] { true }, m_events);
        Assert.True(m_host.Played("switch_on"));
        Assert.False(m_host.Played("switch_off"));
        // Right after the tap the knob must be strictly between 5 and 55, which shows that it
        // slides and does not jump.
        Assert.InRange(m_knob.AnchoredPosition.X, Padding + 0.1f, OnX - 0.1f);

        m_host.Seconds(0.2f);
        Assert.Equal(OnX, m_knob.AnchoredPosition.X, 3);
        Assert.Equal(3f, m_knob.AnchoredPosition.Y);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), m_background.Color);

        m_host.Tap(m_toggle);
        m_host.Seconds(0.2f);
        Assert.False(m_toggle.IsOn);
        Assert.Equal(new[] { true, false }, m_events);
        Assert.True(m_host.Played("switch_off"));
        Assert.Equal(Padding, m_knob.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ASecondClickWithinTheAnimationReversesFromWhereTheKnobIs()
    {
        // Press and release are spelled out here instead of using Tap, so that the knob can be
        // read between the single frames.
        m_host.TouchDown(CentreOfSwitch());
        m_host.Frame();
        m_host.TouchUp();
        m_host.Frame();
        var midway = m_knob.AnchoredPosition.X;
        Assert.InRange(midway, Padding + 0.1f, OnX - 0.1f);

        m_host.TouchDown(CentreOfSwitch());
        m_host.Frame();
        var beforeSecondClick = m_knob.AnchoredPosition.X;
        // The press alone does not flip the switch or stop the slide: the knob is still travelling
        // towards the on side.
        Assert.True(beforeSecondClick > midway);
        m_host.TouchUp();
        m_host.Frame();

        Assert.False(m_toggle.IsOn);
        // The upper limit is the position just before the second click. A toggle that first jumped
        // to the on end at 55 and then turned back would fail here.
        Assert.InRange(m_knob.AnchoredPosition.X, Padding + 0.1f, beforeSecondClick - 0.1f);
        m_host.Seconds(0.2f);
        Assert.Equal(Padding, m_knob.AnchoredPosition.X, 3);
    }

    [Fact]
    public void UpdateToggleState_IsSilentAndImmediate()
    {
        m_toggle.UpdateToggleState(true);

        // No frame runs between the call and these checks, so state, knob and colour have to be
        // set within the call itself.
        Assert.True(m_toggle.IsOn);
        Assert.Equal(OnX, m_knob.AnchoredPosition.X, 3);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), m_background.Color);
        Assert.Empty(m_events);
        Assert.Empty(m_host.PlayedSounds());
    }

    private static SoundGroup Sound(string name) => new()
    {
        groupName = name,
        sounds = { new SoundDescription { name = name, duration = 0.05f } },
    };

    /// <summary>
    /// Taken from the laid-out world rectangle, so the touch still hits the switch if its size or
    /// place is changed.
    /// </summary>
    private Vector2 CentreOfSwitch() => m_toggle.SceneObject.GetComponent<RectTransform>()!.GetWorldRect().Center;
}
