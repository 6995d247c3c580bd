using System.Numerics;
using Engine;

/// <summary>A constant turn in local space, as a rotor's: <see cref="rotationAxis"/> × <see cref="heliceSpeedRotate"/> degrees per second.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 rotationAxis;

    /// <summary>Degrees per second per unit of the axis.</summary>
    public float heliceSpeedRotate = 10f;

    protected override void OnUpdate() => Transform.Rotate(rotationAxis * heliceSpeedRotate * Time.DeltaTime);
}
