using Korvalet.Internal.Strumel.Feel;

namespace Korvalet;

/// <summary>One impact haptic; the values are kept as given and played through <see cref="HapticEngine.PlayImpact"/>.</summary>
public struct Haptic : IHaptic
{
    public float intensity;
    public float sharpness;

    public Haptic(float intensity, float sharpness)
    {
        this.intensity = intensity;
        this.sharpness = sharpness;
    }

    public Haptic(float intensity)
        : this(intensity, 0.5f)
    {
    }

    public readonly void Play() => HapticEngine.PlayImpact(intensity, sharpness);
}
