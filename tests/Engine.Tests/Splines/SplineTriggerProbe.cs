using Engine;

namespace Engine.Tests.Splines;

/// <summary>Records what the triggers of a test route call.</summary>
public sealed class SplineTriggerProbe : Behaviour
{
    public float speed;
    public SceneObject? lookAt;
    public Camera? camera;

    public void SetSpeed(float value) => speed = value;

    public void LookAt(SceneObject target) => lookAt = target;

    public void Watch(Camera target) => camera = target;
}
