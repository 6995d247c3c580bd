namespace Engine.Device;

/// <summary>Desktop stand-in of the haptics package: records each played kind (service "haptics").</summary>
public sealed class DesktopHaptics : IHapticsDevice
{
    private readonly World m_world;

    public DesktopHaptics(World world)
    {
        m_world = world;
    }

    public void Play(HapticKind kind) => m_world.GetSystem<ServiceLog>().Record("haptics", "Play", ("kind", kind));
}
