using Engine;
using Korvalet.Internal.Strumel.Feel.PlatformSpecific;

namespace Korvalet.Internal.Strumel.Feel;

/// <summary>
/// The framework's haptics over one platform device, set up by a boot step (after the key-value store
/// loads, before the persistent singletons). One switch, persisted as "haptic_on" (on by default), silences
/// everything. There is a single logical continuous haptic: its playing flag and latest values are kept while
/// silent, so switching haptics back on resumes it. Calls before the boot step do nothing.
/// </summary>
public static class HapticEngine
{
    public const string HAPTIC_ON_KEY = "haptic_on";

    private static IHapticDevice? hapticDevice;
    private static bool _silent;
    private static bool isPlayingContinuous;
    private static float currentContinuousIntensity;
    private static float currentContinuousSharpness;

    /// <summary>Makes the device at setup instead of the platform's (tests).</summary>
    internal static Func<IHapticDevice>? deviceFactory;

    internal static IHapticDevice? Device => hapticDevice;

    internal static bool IsPlayingContinuous => isPlayingContinuous;

    [BootEvent(int.MinValue + 10)]
    public static void Setup()
    {
        hapticDevice = deviceFactory?.Invoke() ?? new AndroidHapticDevice();
        if (Data.Get(HAPTIC_ON_KEY, true))
        {
            _silent = false;
            hapticDevice.Enable();
        }
        else
        {
            _silent = true;
        }

        App.ProcessExiting += OnExit;
    }

    public static void PlayImpact(float intensity, float sharpness)
    {
        if (_silent || hapticDevice == null)
        {
            return;
        }

        hapticDevice.PlayImpact(intensity, sharpness);
    }

    /// <summary>Starts the continuous haptic; while one plays, updates it instead.</summary>
    public static void StartContinuous(float intensity, float sharpness)
    {
        if (isPlayingContinuous)
        {
            UpdateContinuous(intensity, sharpness);
            return;
        }

        isPlayingContinuous = true;
        currentContinuousIntensity = intensity;
        currentContinuousSharpness = sharpness;
        if (!_silent)
        {
            hapticDevice?.StartContinuous(intensity, sharpness);
        }
    }

    /// <summary>Changes the continuous haptic; while none plays, starts it instead.</summary>
    public static void UpdateContinuous(float intensity, float sharpness)
    {
        if (!isPlayingContinuous)
        {
            StartContinuous(intensity, sharpness);
            return;
        }

        currentContinuousIntensity = intensity;
        currentContinuousSharpness = sharpness;
        if (!_silent)
        {
            hapticDevice?.UpdateContinuous(intensity, sharpness);
        }
    }

    public static void StopContinuous()
    {
        if (!isPlayingContinuous)
        {
            return;
        }

        isPlayingContinuous = false;
        if (!_silent)
        {
            hapticDevice?.StopContinuous();
        }
    }

    public static bool IsSilent() => _silent;

    /// <summary>Switches haptics off (true) or on and stores the choice; the same value as now does nothing at all.</summary>
    public static void SetSilent(bool silent)
    {
        if (silent == _silent)
        {
            return;
        }

        if (silent)
        {
            if (isPlayingContinuous)
            {
                hapticDevice?.StopContinuous();
            }

            hapticDevice?.Disable();
        }
        else
        {
            hapticDevice?.Enable();
            if (isPlayingContinuous)
            {
                hapticDevice?.StartContinuous(currentContinuousIntensity, currentContinuousSharpness);
            }
        }

        _silent = silent;
        Data.Set(HAPTIC_ON_KEY, !silent);
    }

    private static void OnExit()
    {
        StopContinuous();
        if (!_silent)
        {
            hapticDevice?.Disable();
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetStatics()
    {
        hapticDevice = null;
        deviceFactory = null;
        _silent = false;
        isPlayingContinuous = false;
        currentContinuousIntensity = 0f;
        currentContinuousSharpness = 0f;
    }
}
