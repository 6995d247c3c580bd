/*
 * Checks how AndroidHapticDevice turns intensity and sharpness into vibrator calls, and how it
 * finds the Android API level. The device is given the host's desktop vibrator, whose calls are
 * recorded in ServiceLog under "vibrator"; the tests read that log for order, length and
 * amplitude. The host must exist first, since the vibrator is taken from the current device
 * services.
 */
using Engine;
using Engine.Device;
using Korvalet.Internal.Strumel.Feel.PlatformSpecific;

namespace Framework.Tests.Device;

[Collection("Engine")]
public sealed class AndroidHapticDeviceTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly DesktopVibrator m_vibrator;

    public AndroidHapticDeviceTests()
    {
        // Field initialisers run before the constructor body, so m_host is already built when the
        // services are read.
        m_vibrator = (DesktopVibrator)DeviceServices.Current.Vibrator;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The expected numbers follow 30 - 25 * sharpness for milliseconds and 255 * intensity for
    /// amplitude, both rounded. For 0.5 and 0.5 that is 17.5, so 18 ms, and 127.5, so 128. Length
    /// is held to 1..30000 and amplitude to 1..255: sharpness 2 gives -20, raised to 1, and
    /// intensity 0.001 gives 0.255, raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 18L, 128)]
    [InlineData(1f, 1f, 5L, 255)]
    [InlineData(1f, 0f, 30L, 255)]
    [InlineData(0.25f, 0.8f, 10L, 64)]
    [InlineData(0.75f, 0.1f, 28L, 191)]
    [InlineData(1f, 0.06f, 28L, 255)]
    [InlineData(1f, -1f, 55L, 255)]
    [InlineData(0.001f, 0.5f, 18L, 1)]
    [InlineData(4f, 0.5f, 18L, 255)]
    [InlineData(1f, 2f, 1L, 255)]
    [InlineData(1f, 1e30f, 1L, 255)]
    [InlineData(1f, -1e30f, 30000L, 255)]
    public void Impact_LastsAndVibratesByTheFormulas_WithinValidRanges(float intensity, float sharpness, long milliseconds, int amplitude)
    {
        var device = new AndroidHapticDevice(m_vibrator, null);

        device.PlayImpact(intensity, sharpness);

        var call = Assert.Single(ServiceLog.Current.Of("vibrator"));
        Assert.Equal("Vibrate", call.Name);
        Assert.Equal(milliseconds, call["ms"]);
        Assert.Equal(amplitude, call["amplitude"]);
        Assert.Equal((milliseconds, amplitude), device.LastEffect);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain
    /// "intensity &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void NoIntensity_PlaysNothing(float intensity)
    {
        var device = new AndroidHapticDevice(m_vibrator, null);

        device.PlayImpact(intensity, 0.5f);
        device.StartContinuous(intensity, 0.5f);

        Assert.Empty(ServiceLog.Current.Of("vibrator"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.02 gives 29.5 and so 30, while 0.1 gives 27.5 and so 28.
    /// NaN ends at the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 18L)]
    [InlineData(0.02f, 30L)]
    [InlineData(0.1f, 28L)]
    [InlineData(float.NaN, 1L)]
    public void ImpactLength_RoundsHalvesToEven(float sharpness, long milliseconds) =>
        Assert.Equal(milliseconds, AndroidHapticDevice.ImpactMilliseconds(sharpness));

    [Fact]
    public void Continuous_IsA30SecondOneShot_ReplacedOnUpdate_AndCancelledOnStop()
    {
        var device = new AndroidHapticDevice(m_vibrator, null);

        // Sharpness 0.9 and then 0 both lead to 30000 ms, so for continuous effects only intensity
        // shows in the calls. The update cancels the running effect before it starts the new one;
        // the first start has nothing to cancel.
        device.StartContinuous(0.5f, 0.9f);
        device.UpdateContinuous(1f, 0f);
        device.StopContinuous();

        var calls = ServiceLog.Current.Of("vibrator").ConvertAll(c => c.ToString());
        Assert.Equal(
            new[]
            {
                "vibrator.Vibrate(ms=30000, amplitude=128)",
                "vibrator.Cancel()",
                "vibrator.Vibrate(ms=30000, amplitude=255)",
                "vibrator.Cancel()",
            },
            calls);
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void OneShots_NeedApiLevel26_ButStopAlwaysCancels(int apiLevel, bool plays)
    {
        // With no description passed, the device reports the vibrator's level. At 25 both plays
        // are dropped but the stop still cancels; at 26 the impact and the continuous start make
        // two Vibrate calls.
        m_vibrator.ApiLevel = apiLevel;
        var device = new AndroidHapticDevice(m_vibrator, null);

        device.PlayImpact(1f, 0.5f);
        device.StartContinuous(1f, 0.5f);
        device.StopContinuous();

        Assert.Equal(apiLevel, device.SdkVersion);
        Assert.Equal(plays ? 2 : 0, ServiceLog.Current.Count("vibrator", "Vibrate"));
        Assert.Equal(1, ServiceLog.Current.Count("vibrator", "Cancel"));
    }

    /// <summary>
    /// Spaces around the digits are accepted, so "8 " gives 8 and " 9" gives 9. The Ubuntu text
    /// yields "91-", which is no number, and a dash at the very end has nothing after it; both give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Android OS 11 / API-30 (RP1A.200720.012/G998BXXU3AUE1)", 30)]
    [InlineData("Android OS 7.1.2 / API-25 (N2G47H/4213)", 25)]
    [InlineData("API-30", 30)]
    [InlineData("API-8 ", 8)]
    [InlineData("API- 9", 9)]
    [InlineData("Microsoft Windows 10.0.22631", null)]
    [InlineData("Darwin 23.1.0 Darwin Kernel Version 23.1.0", null)]
    [InlineData("Linux 5.15.0-91-generic #101-Ubuntu SMP", null)]
    [InlineData("Linux 6.1.0-", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ApiLevel_ComesFromTheThreeCharactersAfterTheFirstDash_OrIsNone(string? description, int? level) =>
        Assert.Equal(level, AndroidHapticDevice.ParseApiLevel(description));

    [Fact]
    public void DesktopDescription_FallsBackToTheVibratorsLevel()
    {
        m_vibrator.ApiLevel = 25;

        var fromDesktop = new AndroidHapticDevice(m_vibrator, "Microsoft Windows 10.0.22631");
        var fromPhone = new AndroidHapticDevice(m_vibrator, "Android OS 11 / API-30 (RP1A)");

        // The Windows text has no dash, so the vibrator's 25 is used. In the phone's text the
        // parsed 30 wins over that same 25.
        Assert.Equal(25, fromDesktop.SdkVersion);
        Assert.Equal(30, fromPhone.SdkVersion);
    }
}
