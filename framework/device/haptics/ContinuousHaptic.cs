using Engine;
using Korvalet.Internal.Strumel.Feel;

namespace Korvalet;

/// <summary>
/// One source of the continuous haptic. The sources that play with an intensity above 0 are mixed: global
/// intensity 2·atan(Σ intensity)/π (saturating towards 1), global sharpness the intensity-weighted mean.
/// The first active source starts the continuous haptic at once and the last one to leave stops it at once;
/// changes in between only mark the mix dirty, and the device gets at most one update per frame.
/// </summary>
public sealed class ContinuousHaptic : IHaptic
{
    private const float PI = 3.1415927f;

    private static readonly HashSet<ContinuousHaptic> activeHaptics = new();
    private static readonly UniversalUpdater.UpdateFunction refresh = Refresh;
    private static bool needsUpdate;

    private float _intensity;
    private float _sharpness;
    private bool isPlaying;

    public ContinuousHaptic(float intensity, float sharpness)
    {
        _intensity = intensity;
        _sharpness = sharpness;
    }

    public ContinuousHaptic(float intensity)
        : this(intensity, 0.5f)
    {
    }

    /// <summary>Clamped to [0, 1]. Going from 0 to above joins the mix of a playing source; going to 0 leaves it.</summary>
    public float intensity
    {
        get => _intensity;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _intensity)
            {
                return;
            }

            if (!isPlaying)
            {
                _intensity = value;
                return;
            }

            if (_intensity == 0f)
            {
                _intensity = value;
                Register(this);
            }
            else if (value == 0f)
            {
                _intensity = value;
                Unregister(this);
            }
            else
            {
                _intensity = value;
                needsUpdate = true;
            }
        }
    }

    /// <summary>Clamped to [0, 1].</summary>
    public float sharpness
    {
        get => _sharpness;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _sharpness)
            {
                return;
            }

            _sharpness = value;
            if (isPlaying)
            {
                needsUpdate = true;
            }
        }
    }

    internal static int ActiveCount => activeHaptics.Count;

    /// <summary>2·atan(Σ intensity)/π over the active sources.</summary>
    internal static float GlobalIntensity
    {
        get
        {
            var sum = 0f;
            foreach (var haptic in activeHaptics)
            {
                sum += haptic._intensity;
            }

            return 2f * MathF.Atan(sum) / PI;
        }
    }

    /// <summary>Σ(intensity × sharpness) / Σ intensity over the active sources.</summary>
    internal static float GlobalSharpness
    {
        get
        {
            var weighted = 0f;
            var sum = 0f;
            foreach (var haptic in activeHaptics)
            {
                weighted += haptic._intensity * haptic._sharpness;
                sum += haptic._intensity;
            }

            return weighted / sum;
        }
    }

    public void Play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        if (_intensity > 0f)
        {
            Register(this);
        }
    }

    public void Stop()
    {
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        if (_intensity > 0f)
        {
            Unregister(this);
        }
    }

    public bool IsPlaying() => isPlaying;

    private static void Register(ContinuousHaptic haptic)
    {
        activeHaptics.Add(haptic);
        if (activeHaptics.Count == 1)
        {
            UniversalUpdater.update += refresh;
            HapticEngine.StartContinuous(GlobalIntensity, GlobalSharpness);
        }
        else
        {
            needsUpdate = true;
        }
    }

    private static void Unregister(ContinuousHaptic haptic)
    {
        activeHaptics.Remove(haptic);
        if (activeHaptics.Count == 0)
        {
            UniversalUpdater.update -= refresh;
            HapticEngine.StopContinuous();
            needsUpdate = false;
        }
        else
        {
            needsUpdate = true;
        }
    }

    private static void Refresh()
    {
        if (!needsUpdate)
        {
            return;
        }

        needsUpdate = false;
        HapticEngine.UpdateContinuous(GlobalIntensity, GlobalSharpness);
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetStatics()
    {
        activeHaptics.Clear();
        needsUpdate = false;
    }
}
