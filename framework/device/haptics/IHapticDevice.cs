namespace Korvalet.Internal.Strumel.Feel;

/// <summary>The platform's haptic output, driven by <see cref="HapticEngine"/>. Intensity and sharpness range over [0, 1].</summary>
public interface IHapticDevice
{
    void Enable();

    void Disable();

    void PlayImpact(float intensity, float sharpness);

    void StartContinuous(float intensity, float sharpness);

    void UpdateContinuous(float intensity, float sharpness);

    void StopContinuous();
}
