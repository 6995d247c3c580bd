/*
 * Covers the button's pulsing scale, its shine flag on a material and the haptic played on a
 * click. With frames of 0.1 seconds and a period of 2 seconds, a pulse cycle takes 20 frames, and
 * the expected scale is base × (1 + amplitude × sin(2π × time / period)). Tests step the host by
 * frame counts and read the scale back. Haptics go to a recording device handed out by a static
 * factory, which is set before the host boots and cleared after it is disposed.
 */
using System.Numerics;
using Engine;
using Framework.Tests.Device;
using Korvalet;
using Korvalet.Internal.Strumel.Feel;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class JuicyButtonTests : IDisposable
{
    private readonly TestHost m_host = new(new HostOptions { FrameSeconds = 0.1f });
    private readonly RecordingHapticDevice m_device = new();

    public JuicyButtonTests()
    {
        HapticEngine.deviceFactory = () => m_device;
        m_host.Boot();
    }

    public void Dispose()
    {
        m_host.Dispose();
        // The factory is static and would otherwise hand this test's device to later ones.
        HapticEngine.deviceFactory = null;
    }

    /// <summary>
    /// Five frames are a quarter cycle, so 2 × 1.05 = 2.1; fifteen reach the low point, 1.9. Two
    /// frames give 2 × (1 + 0.05 × sin(0.2π)) = 2.0587785, which tells a sine from a straight ramp.
    /// </summary>
    [Theory]
    [InlineData(5, 2.1f)]
    [InlineData(10, 2f)]
    [InlineData(15, 1.9f)]
    [InlineData(20, 2f)]
    [InlineData(25, 2.1f)]
    [InlineData(2, 2.0587785f)]
    public void Pulse_SwingsFivePercentRoundTheBaseScaleInATwoSecondCycle(int frames, float expected)
    {
        var button = Button(new Vector3(2f));
        button.isPulsing = true;

        m_host.Frames(frames);

        AssertScale(expected, button);
    }

    [Fact]
    public void SwitchingOnTwiceKeepsThePhase_SwitchingOffLeavesTheScaleWhereItWas()
    {
        var button = Button(new Vector3(2f));
        button.isPulsing = true;
        m_host.Frames(5);
        // A restart here would take 2.1 as the base and end at 2.205 after five more frames.
        // Keeping the phase brings the scale back to 2 at the half cycle.
        button.isPulsing = true;
        m_host.Frames(5);
        AssertScale(2f, button);

        m_host.Frames(5);
        button.isPulsing = false;
        Assert.False(button.isPulsing);
        m_host.Frames(7);
        AssertScale(1.9f, button);

        // On again: a new phase from the scale it was left at.
        button.isPulsing = true;
        m_host.Frames(5);
        AssertScale(1.9f * 1.05f, button);
    }

    [Fact]
    public void AScaleSetByOtherCodeWhilePulsingBecomesTheNewBase()
    {
        var button = Button(Vector3.One);
        button.isPulsing = true;
        m_host.Frames(5);
        // The phase runs on while the base changes: the next frame is at 0.6 seconds, giving 3 ×
        // (1 + 0.05 × sin(0.6π)), about 3.143.
        button.Transform.LocalScale = new Vector3(3f);

        m_host.Frames(1);

        AssertScale(3f * (1f + 0.05f * MathF.Sin(0.6f * MathF.PI)), button);
    }

    [Fact]
    public void ThePhaseHoldsStillWhileTheComponentIsDisabled()
    {
        var button = Button(Vector3.One);
        button.isPulsing = true;
        m_host.Frames(2);
        button.Enabled = false;
        m_host.Frames(10);
        button.Enabled = true;
        // Two frames before and three after make the quarter cycle. Had the ten disabled frames
        // counted, the result would be 0.95.
        m_host.Frames(3);

        AssertScale(1.05f, button);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void APeriodOfZeroOrLessHoldsThePulseInsteadOfMakingTheScaleNaN(float period)
    {
        var button = Button(new Vector3(2f));
        button.isPulsing = true;
        m_host.Frames(5);
        button.pulsePeriod = period;

        m_host.Frames(10);

        AssertScale(2.1f, button);
        Assert.True(button.isPulsing);

        button.pulsePeriod = 2f;
        // The phase was held at 0.5 seconds, so five frames lead to the half cycle and the base
        // scale.
        m_host.Frames(5);
        AssertScale(2f, button);
    }

    [Fact]
    public void AFullAmplitudeSwingThroughZeroComesBackToTheBase()
    {
        var button = Button(new Vector3(2f));
        button.pulseAmplitude = 1f;
        button.isPulsing = true;

        m_host.Frames(15);
        // At the low point the scale is 2 × (1 - 1) = 0. The base cannot be worked out from a zero
        // scale, so the button has to remember it for the way back up.
        Assert.True(button.Transform.LocalScale.X < 1e-3f);
        m_host.Frames(5);

        AssertScale(2f, button);
    }

    [Fact]
    public void Shining_SetsTheIntegerPropertyOfTheSharedMaterial_OnlyOnAChange()
    {
        var material = new UiMaterial();
        var button = Button(Vector3.One);
        button.TargetGraphic!.Material = material;
        var other = new SceneObject("other").AddComponent<Image>();
        other.Material = material;

        button.isShining = true;
        Assert.Equal(1, other.Material!.GetInt("_ShineUI"));
        Assert.True(button.isShining);

        // The 7 is a marker written behind the button's back: if setting the same flag wrote to
        // the material again, it would turn into 1.
        material.SetInt("_ShineUI", 7);
        button.isShining = true;
        Assert.Equal(7, material.GetInt("_ShineUI"));

        button.isShining = false;
        Assert.Equal(0, material.GetInt("_ShineUI"));
    }

    [Fact]
    public void Shining_WithoutAGraphicOrMaterialOnlyChangesTheFlag()
    {
        var bare = new SceneObject("bare").AddComponent<JuicyButton>();
        Assert.Null(bare.TargetGraphic);
        bare.isShining = true;
        Assert.True(bare.isShining);

        // This button has an Image, but no material was assigned to it.
        var plain = Button(Vector3.One);
        plain.isShining = true;
        Assert.True(plain.isShining);
    }

    [Fact]
    public void EveryClickPlaysTheHapticThenCallsOnClick()
    {
        var obj = new SceneObject("button");
        obj.AddComponent<Image>();
        var button = obj.AddComponent<CountingButton>();
        button.Device = m_device;
        m_device.Calls.Clear();

        button.Press();
        button.haptic = new Haptic(0.6f, 0.1f);
        button.Press();

        // The first press plays the default haptic, the second the one assigned in between.
        Assert.Equal(new[] { "Impact(0.2500,0.8000)", "Impact(0.6000,0.1000)" }, m_device.Calls);
        // The counts are taken inside OnClick. They would be 0 and 1 if the haptic came after the
        // callback.
        Assert.Equal(new[] { 1, 2 }, button.CallsSeenAtClick);
    }

    private static JuicyButton Button(Vector3 scale)
    {
        var obj = new SceneObject("button");
        obj.Transform.LocalScale = scale;
        // The Image goes on before the button, and the shine test relies on TargetGraphic being
        // set from it.
        obj.AddComponent<Image>();
        return obj.AddComponent<JuicyButton>();
    }

    private static void AssertScale(float expected, JuicyButton button)
    {
        var scale = button.Transform.LocalScale;
        Assert.Equal(expected, scale.X, 3);
        Assert.Equal(expected, scale.Y, 3);
        Assert.Equal(expected, scale.Z, 3);
    }

    private sealed class CountingButton : JuicyButton
    {
        public RecordingHapticDevice? Device { get; set; }

        public List<int> CallsSeenAtClick { get; } = new();

        /// <summary>
        /// Stores how many haptic calls the device had received by the time of the click, which
        /// reveals the order of the two.
        /// </summary>
        public override void OnClick() => CallsSeenAtClick.Add(Device!.Calls.Count);
    }
}
