using Engine;

namespace Engine.Tests.Animation;

/// <summary>A component with an animated float and an event receiver, for content tests.</summary>
public sealed class WheelProbe : Behaviour
{
    public float WheelSpeed;

    public List<int> Spins { get; } = new();

    public void OnSpun(int value) => Spins.Add(value);
}
