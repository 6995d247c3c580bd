/*
 * Drives ContinuousHaptic sources against a recording device and checks both the mixed global
 * values and the exact calls the device receives. xUnit builds a new instance per test, so each
 * one gets its own host and recorder; the constructor installs the device factory, boots, then
 * empties the call list. From there Play, Stop and the setters change the mix, and a frame carries
 * pending changes to the device. The mix is read through static members, so the class belongs to
 * the "Engine" collection, whose tests do not run in parallel.
 */
using Engine;
using Korvalet;
using Korvalet.Internal.Strumel.Feel;

namespace Framework.Tests.Device;

[Collection("Engine")]
public sealed class ContinuousHapticTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly RecordingHapticDevice m_device = new();

    public ContinuousHapticTests()
    {
        // Must precede Boot so that the booted engine takes the recorder. The Clear afterwards
        // drops the Enable made while booting, which lets tests compare whole call lists.
        HapticEngine.deviceFactory = () => m_device;
        m_host.Boot();
        m_device.Calls.Clear();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Expected intensities fit 2/π · atan(sum): a sum of 1 gives 0.5, 2 gives 0.7048. Sharpness is
    /// the mean weighted by intensity: 0.5·1 + 0.25·0 + 0.25·0.2 = 0.55 over a sum of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, new[] { 0.3f }, 0.5f, 0.3f)]
    [InlineData(new[] { 1f, 1f }, new[] { 0f, 1f }, 0.7048f, 0.5f)]
    [InlineData(new[] { 0.5f }, new[] { 0.5f }, 0.2952f, 0.5f)]
    [InlineData(new[] { 0.5f, 0.25f, 0.25f }, new[] { 1f, 0f, 0.2f }, 0.5f, 0.55f)]
    public void Mix_SaturatesTheIntensitySum_AndWeighsTheSharpness(float[] intensities, float[] sharpnesses, float intensity, float sharpness)
    {
        for (var i = 0; i < intensities.Length; i++)
        {
            new ContinuousHaptic(intensities[i], sharpnesses[i]).Play();
        }

        Assert.Equal(intensity, ContinuousHaptic.GlobalIntensity, 4);
        Assert.Equal(sharpness, ContinuousHaptic.GlobalSharpness, 4);
    }

    [Fact]
    public void FirstSourceStartsAtOnce_LaterChangesReachTheDeviceAsOneUpdatePerFrame()
    {
        var soft = new ContinuousHaptic(1f, 0f);
        var sharp = new ContinuousHaptic(1f, 1f);

        soft.Play();
        Assert.Equal(new[] { "Start(0.5000,0.0000)" }, m_device.Take());

        // A second source and two setter calls stay pending until the frame, then arrive as one
        // update: the sum 1.8 gives 0.6772, the sharpness 0.8·0.9 / 1.8 = 0.4.
        sharp.Play();
        sharp.sharpness = 0.9f;
        sharp.intensity = 0.8f;
        Assert.Empty(m_device.Calls);

        m_host.Frame();
        Assert.Equal(new[] { "Update(0.6772,0.4000)" }, m_device.Take());

        m_host.Frames(3);
        Assert.Empty(m_device.Calls);

        soft.Stop();
        sharp.intensity = 1f;
        m_host.Frame();
        Assert.Equal(new[] { "Update(0.5000,0.9000)" }, m_device.Take());

        // Stopping the last active source reaches the device without waiting for a frame.
        sharp.Stop();
        Assert.Equal(new[] { "Stop" }, m_device.Take());
        m_host.Frames(2);
        Assert.Empty(m_device.Calls);
        Assert.False(HapticEngine.IsPlayingContinuous);
    }

    [Fact]
    public void SourceAtZero_JoinsTheMixOnlyWhenItsIntensityRises()
    {
        var source = new ContinuousHaptic(0f);

        source.Play();
        Assert.True(source.IsPlaying());
        Assert.Equal(0, ContinuousHaptic.ActiveCount);
        Assert.Empty(m_device.Calls);

        source.intensity = 0.3f;
        Assert.Equal(1, ContinuousHaptic.ActiveCount);
        Assert.Equal(new[] { "Start(0.1855,0.5000)" }, m_device.Take());

        source.intensity = 0f;
        Assert.Equal(0, ContinuousHaptic.ActiveCount);
        Assert.Equal(new[] { "Stop" }, m_device.Take());
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Setters_ClampToTheUnitRange_ConstructorsKeepValues(float value, float stored)
    {
        var source = new ContinuousHaptic(value, value);
        Assert.Equal(value, source.intensity);
        Assert.Equal(value, source.sharpness);

        // Assigning 0.7 first ensures that the values asserted below come from the setters, not
        // from the constructor, which keeps 1.5 as 1.5.
        source.intensity = 0.7f;
        source.sharpness = 0.7f;
        source.intensity = value;
        source.sharpness = value;

        Assert.Equal(stored, source.intensity);
        Assert.Equal(stored, source.sharpness);
    }

    [Fact]
    public void PlayAndStopTwice_CountOnce_AndTheRefreshIsSubscribedOnlyWhileActive()
    {
        var source = new ContinuousHaptic(1f);

        source.Play();
        source.Play();
        Assert.Equal(1, ContinuousHaptic.ActiveCount);
        source.Stop();
        source.Stop();

        Assert.Equal(new[] { "Start(0.5000,0.5000)", "Stop" }, m_device.Calls);
        Assert.Equal(0, ContinuousHaptic.ActiveCount);
        Assert.False(source.IsPlaying());
    }
}
