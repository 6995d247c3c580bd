/*
 * Runs animated values of several types on a host whose frames last 0.1 seconds, and compares the
 * list of values their callbacks report with the expected run. The number passed after the curve
 * shape is a speed in progress per second: at 1 a run takes ten frames, at 10 a single one. Play
 * reports the start value at once, before a frame has passed, so the lists begin with it.
 */
using System.Numerics;
using Engine;
using Korvalet;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class AnimatedValueTests : IDisposable
{
    private readonly TestHost m_host = new(new HostOptions { FrameSeconds = 0.1f });

    public AnimatedValueTests() => m_host.Boot();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Linear passes values outside 0 to 1 through, while EaseIn holds 1.5 at 1. EaseIn at 0.5 is 1
    /// - cos(45°) = 0.29289 and EaseOut is sin(45°) = 0.70711. A value outside the enum, here 7,
    /// acts as Linear. Results are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(CurveShape.Linear, 1.5f, 1.5f)]
    [InlineData(CurveShape.Linear, -0.5f, -0.5f)]
    [InlineData(CurveShape.EaseIn, 1.5f, 1f)]
    [InlineData(CurveShape.EaseIn, 0.5f, 0.29289f)]
    [InlineData(CurveShape.EaseOut, 0.5f, 0.70711f)]
    [InlineData(CurveShape.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CurveShape.EaseInOut, 0.25f, 0.14645f)]
    [InlineData(CurveShape.CardSin, 0.5f, 1.09589f)]
    [InlineData(CurveShape.CardSin, 0f, 0f)]
    [InlineData(CurveShape.CardSin2, 0.22f, 1.1687f)]
    [InlineData(CurveShape.Pulse, 0.5f, 1f)]
    [InlineData(CurveShape.Pulse, 0.25f, 0.75f)]
    [InlineData(CurveShape.Pulse, 1f, 1f)]
    [InlineData((CurveShape)7, 0.3f, 0.3f)]
    public void Curves_AtSampledPoints(CurveShape shape, float x, float expected) =>
        Assert.Equal(expected, Curves.Apply(shape, x), 2);

    [Fact]
    public void Play_ReportsStart_EachFrame_AndExactlyTheEnd()
    {
        var seen = new List<float>();
        var value = new AnimatedFloat(0f, CurveShape.Linear, 1f);
        value.onValueChanged += seen.Add;
        value.Play(0, 1);
        Assert.Equal(new[] { 0f }, seen);
        // Ten frames cover the run; two more leave room for rounding in the summed frame times and
        // show that the end is not reported twice.
        m_host.Frames(12);

        Assert.Equal(1f, seen[^1]);
        Assert.Equal(1, seen.Count(v => v == 1f));
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second > p.First));
        Assert.False(value.IsAnimating);

        seen.Clear();
        value.Play(0, 1);
        Assert.Equal(new[] { 0f }, seen);
    }

    [Fact]
    public void PlayEqualEnds_IsAJump_AndTargetFreezesMidway()
    {
        var seen = new List<float>();
        var value = new AnimatedFloat(0f, CurveShape.Linear, 1f, seen.Add);
        value.Play(2, 2);
        Assert.Equal(new[] { 2f }, seen);
        Assert.False(value.IsAnimating);

        value.Play(0, 10);
        m_host.Frames(3);
        var now = value.value;
        seen.Clear();
        // Setting the target to the current value, about 3 after three frames, stops the run
        // without another callback.
        value.target = now;
        m_host.Frames(3);
        Assert.Empty(seen);
        Assert.Equal(now, value.value);
        Assert.False(value.IsAnimating);
    }

    [Fact]
    public void CardSin_Overshoots_BeforeEndingAtOne()
    {
        var seen = new List<float>();
        var value = new AnimatedFloat(0f, CurveShape.CardSin, 1f, seen.Add);
        value.Play(0, 1);
        m_host.Frames(12);
        Assert.Contains(seen, v => v > 1.05f);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Int_ReportsWholeSteps_RoundingTowardsTheStart()
    {
        var up = new List<int>();
        var a = new AnimatedInt(0, CurveShape.Linear, 1f, up.Add);
        a.Play(0, 10);
        m_host.Frames(12);
        // Ten frames give fractional values too, but a whole number is reported once, when it
        // changes.
        Assert.Equal(up.Distinct(), up);
        Assert.Equal(10, up[^1]);

        var down = new List<int>();
        var b = new AnimatedInt(10, CurveShape.Linear, 1f, down.Add);
        b.Play(10, 0);
        m_host.Frame();
        // After one frame the value is 10 - 0.1 × 10 = 9. Rounding goes towards the start, so a
        // falling value rounds up and a rising one down.
        Assert.Equal(new[] { 10, 9 }, down);
    }

    [Fact]
    public void Bool_FlipsAtHalf_AndDeltaCallbacksHearDifferences()
    {
        var seen = new List<bool>();
        var flag = new AnimatedBool(false, CurveShape.Linear, 1f, seen.Add);
        flag.Play(false, true);
        m_host.Frames(12);
        Assert.Equal(new[] { false, true }, seen);
        // Twelve frames would be enough to reach 1, so this holds because progress stops once the
        // flag has flipped.
        Assert.True(flag.faded < 1f && flag.faded >= 0.5f);

        var deltas = new List<float>();
        var f = new AnimatedFloat(0f, CurveShape.Linear, 10f);
        f.onDeltaValue += deltas.Add;
        f.Play(0, 1);
        m_host.Frames(2);
        // The differences add up to end minus start, however many frames the run was split into.
        Assert.Equal(1f, deltas.Sum(), 3);
    }

    [Fact]
    public void Color_BlendsThroughRed_WithFullAlpha()
    {
        var seen = new List<Color>();
        // Hues 0.9 and 0.1 lie on either side of red. At progress 0.6 the short way gives 1.02,
        // which wraps to 0.02; blending the plain numbers would give 0.42, a green. Both ends have
        // alpha 0.5, yet the blend must report 1.
        var a = Color.HSVToRGB(0.9f, 1, 1).WithAlpha(0.5f);
        var b = Color.HSVToRGB(0.1f, 1, 1).WithAlpha(0.5f);
        var c = new AnimatedColor(a, CurveShape.Linear, 2f, seen.Add);
        c.Play(a, b);
        m_host.Frames(3);
        var middle = seen[^1];
        Assert.Equal(1f, middle.a);
        Color.RGBToHSV(middle, out var hue, out _, out _);
        Assert.True(hue > 0.85f || hue < 0.15f, $"hue {hue}");
    }

    [Fact]
    public void Quaternion_WithFlippedSigns_StaysOnTheOrientation()
    {
        var q = MathX.Euler(0, 40, 0);
        var flipped = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var seen = new List<Quaternion>();
        var r = new AnimatedQuaternion(q, CurveShape.Linear, 1f, seen.Add);
        r.Play(q, flipped);
        // Five frames reach the halfway point, where a plain blend of q and -q would shrink to
        // zero length.
        m_host.Frames(5);
        Assert.All(seen, s => Assert.True(MathF.Abs(Quaternion.Dot(s, q)) > 0.999f));
    }

    [Fact]
    public void ZeroTimeScale_RightAfterStart_ReportsTheStartAgain()
    {
        var seen = new List<float>();
        var value = new AnimatedFloat(0f, CurveShape.Linear, 1f, seen.Add);
        Time.TimeScale = 0f;
        value.Play(0, 1);
        m_host.Frames(2);
        // One report comes from Play and one from each frame, since progress stays at 0.
        Assert.Equal(new[] { 0f, 0f, 0f }, seen);
    }
}
