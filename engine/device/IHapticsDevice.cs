namespace Engine.Device;

/// <summary>Plays the haptics package's feedback kinds on the device.</summary>
public interface IHapticsDevice
{
    void Play(HapticKind kind);
}
