/*
 * Checks HapticEngine at its border with the device and the stored on/off setting: which calls get
 * through, in which order, and what is remembered while silent. The constructor only installs a
 * recording device; each test boots the host itself, so it can act before booting or prepare the
 * store first. Booting gives the engine its device and reads the setting, after which SetSilent
 * switches the device and writes the setting back.
 */
using Engine;
using Engine.Device;
using Korvalet;
using Korvalet.Internal.Strumel.Feel;

namespace Framework.Tests.Device;

[Collection("Engine")]
public sealed class HapticEngineTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly RecordingHapticDevice m_device = new();

    public HapticEngineTests()
    {
        HapticEngine.deviceFactory = () => m_device;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void BeforeTheBootStep_EveryCallDoesNothing()
    {
        HapticEngine.PlayImpact(1f, 1f);
        HapticEngine.StartContinuous(1f, 1f);
        HapticEngine.StopContinuous();
        HapticEngine.SetSilent(true);

        // Calls made before Boot are dropped, not queued, and the factory has not yet supplied a
        // device.
        Assert.Empty(m_device.Calls);
        Assert.Null(HapticEngine.Device);
    }

    [Fact]
    public void FirstLaunch_IsNotSilent_AndEnablesTheDevice()
    {
        m_host.Boot();

        Assert.False(HapticEngine.IsSilent());
        HapticEngine.PlayImpact(0.25f, 0.8f);
        Assert.Equal(new[] { "Enable", "Impact(0.2500,0.8000)" }, m_device.Calls);
    }

    [Fact]
    public void SilentSwitch_IsPersisted_AndTheNextRunStartsSilent()
    {
        m_host.Boot();
        HapticEngine.SetSilent(true);
        Assert.False(Korvalet.Data.Get(HapticEngine.HAPTIC_ON_KEY, true));
        // The first run ends before a second host opens the same data path, so the silent state
        // can only come from the persisted setting. The second host gets its own recorder, which
        // keeps the two runs' calls apart.
        m_host.Quit();

        var device = new RecordingHapticDevice();
        using var next = new TestHost(new HostOptions { DataPath = m_host.DataPath });
        HapticEngine.deviceFactory = () => device;
        next.Boot();

        Assert.True(HapticEngine.IsSilent());
        HapticEngine.PlayImpact(1f, 1f);
        new Haptic(1f).Play();
        Assert.Empty(device.Calls);
    }

    [Fact]
    public void StoredOff_KeepsTheContinuousHapticLogically_AndSwitchingOnResumesIt()
    {
        Korvalet.Data.Set(HapticEngine.HAPTIC_ON_KEY, false);
        m_host.Boot();

        HapticEngine.StartContinuous(0.4f, 0.6f);
        // While silent, the engine still tracks the playing state and the latest values. Switching
        // on therefore starts with 0.3 and 0.2 from this update, not with the 0.4 and 0.6 of the
        // start.
        HapticEngine.UpdateContinuous(0.3f, 0.2f);
        Assert.True(HapticEngine.IsPlayingContinuous);
        Assert.Empty(m_device.Calls);

        HapticEngine.SetSilent(false);

        Assert.Equal(new[] { "Enable", "Start(0.3000,0.2000)" }, m_device.Calls);
        Assert.True(Korvalet.Data.Get(HapticEngine.HAPTIC_ON_KEY, false));
    }

    [Fact]
    public void SetSilentWithTheCurrentValue_TouchesNeitherTheDeviceNorTheStore()
    {
        m_host.Boot();
        m_device.Calls.Clear();

        HapticEngine.SetSilent(false);

        Assert.Empty(m_device.Calls);
        // Reading with both defaults and getting each one back shows that the key is absent: a
        // stored value would give the same answer twice.
        Assert.True(Korvalet.Data.Get(HapticEngine.HAPTIC_ON_KEY, true));
        Assert.False(Korvalet.Data.Get(HapticEngine.HAPTIC_ON_KEY, false));
    }

    [Fact]
    public void SwitchingOffAndOnWhilePlaying_StopsThenRestartsWithTheStoredValues()
    {
        m_host.Boot();
        HapticEngine.StartContinuous(0.7f, 0.1f);
        m_device.Calls.Clear();

        HapticEngine.SetSilent(true);
        HapticEngine.UpdateContinuous(0.6f, 0.9f);
        HapticEngine.SetSilent(false);

        // Order matters here: the running haptic stops before the device is disabled, and the
        // device is enabled before the haptic restarts with the values updated in between.
        Assert.Equal(new[] { "Stop", "Disable", "Enable", "Start(0.6000,0.9000)" }, m_device.Calls);
        Assert.True(Korvalet.Data.Get(HapticEngine.HAPTIC_ON_KEY, false));
    }

    [Fact]
    public void StartWhilePlaying_Updates_UpdateWhileStopped_Starts_StopTwice_StopsOnce()
    {
        m_host.Boot();
        m_device.Calls.Clear();

        // An update with nothing playing acts as a start, a start while playing acts as an update,
        // and the second stop sends nothing.
        HapticEngine.UpdateContinuous(0.5f, 0.5f);
        HapticEngine.StartContinuous(1f, 0f);
        HapticEngine.StopContinuous();
        HapticEngine.StopContinuous();

        Assert.Equal(new[] { "Start(0.5000,0.5000)", "Update(1.0000,0.0000)", "Stop" }, m_device.Calls);
    }

    [Fact]
    public void ProcessExit_StopsTheContinuousHaptic_ThenDisablesTheDevice()
    {
        m_host.Boot();
        HapticEngine.StartContinuous(1f, 1f);
        m_device.Calls.Clear();

        App.RaiseProcessExit();

        Assert.Equal(new[] { "Stop", "Disable" }, m_device.Calls);
    }

    [Fact]
    public void OnThePlatformDevice_AJuicyButtonsDefaultImpactVibrates10MsAt64()
    {
        // Without a factory the engine falls back to the platform device, whose vibrations are
        // read from the service log instead of the recorder.
        HapticEngine.deviceFactory = null;
        m_host.Boot();

        new Haptic(0.25f, 0.8f).Play();

        var call = Assert.Single(ServiceLog.Current.Of("vibrator"));
        Assert.Equal(10L, call["ms"]);
        Assert.Equal(64, call["amplitude"]);
    }
}
