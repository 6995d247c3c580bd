using Engine;

namespace Engine.Tests.Splines;

/// <summary>Receives spline trigger actions in content tests.</summary>
public sealed class SplineTriggerProbe : Behaviour
{
    public float speed;

    public void SetSpeed(float value) => speed = value;
}
