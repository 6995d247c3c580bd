namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (depends on mass).</summary>
    Force = 0,

    /// <summary>Metres per second squared over the next physics step (ignores mass).</summary>
    Acceleration = 1,

    /// <summary>Newton-seconds, applied at once (depends on mass).</summary>
    Impulse = 2,

    /// <summary>Metres per second added at once (ignores mass).</summary>
    VelocityChange = 3,
}
