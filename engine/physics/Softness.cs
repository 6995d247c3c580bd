namespace Engine;

/// <summary>
/// Soft-constraint coefficients for one substep: a spring of <c>hertz</c> with damping ratio <c>zeta</c>
/// turned into a bias rate and the scales applied to the effective mass and the accumulated impulse.
/// </summary>
internal readonly struct Softness
{
    public Softness(float biasRate, float massScale, float impulseScale)
    {
        BiasRate = biasRate;
        MassScale = massScale;
        ImpulseScale = impulseScale;
    }

    public float BiasRate { get; }

    public float MassScale { get; }

    public float ImpulseScale { get; }

    public static Softness Rigid => new(0f, 1f, 0f);

    public static Softness Make(float hertz, float zeta, float h)
    {
        if (hertz <= 0f)
        {
            return new Softness(0f, 1f, 0f);
        }

        var omega = 2f * MathF.PI * hertz;
        var a1 = 2f * zeta + h * omega;
        var a2 = h * omega * a1;
        var a3 = 1f / (1f + a2);
        return new Softness(omega / a1, a2 * a3, a3);
    }
}
