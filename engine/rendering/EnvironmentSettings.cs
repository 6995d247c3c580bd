using System.Numerics;

namespace Engine;

/// <summary>
/// A world's lighting and atmosphere: sky, ambient light, sun and distance fog. The current world's settings are
/// <see cref="RenderSettings.Environment"/>; a <see cref="SceneEnvironment"/> component applies a scene's own.
/// </summary>
public sealed class EnvironmentSettings
{
    /// <summary>What cameras clear to (the sky) and, usually, the fog colour.</summary>
    public Color SkyColor = new(0.62f, 0.80f, 0.95f);

    /// <summary>The material the sky is drawn with, none for a plain <see cref="SkyColor"/>.</summary>
    public Material? SkyMaterial;

    /// <summary>Light reaching every surface regardless of the sun.</summary>
    public Color AmbientColor = new(0.50f, 0.53f, 0.60f);

    /// <summary>The sun; when unset the first enabled directional <see cref="Light"/>, else the fields below.</summary>
    public Light? Sun;

    public Color SunColor = new(1f, 0.95f, 0.85f);

    public float SunIntensity = 1f;

    /// <summary>The direction sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    public bool Fog;

    public FogMode FogMode = FogMode.Linear;

    public Color FogColor = new(0.62f, 0.80f, 0.95f);

    /// <summary>Linear fog: distance from the camera where fog begins and where it is complete.</summary>
    public float FogStartDistance = 40f;

    public float FogEndDistance = 150f;

    /// <summary>Exponential fog density per unit of distance.</summary>
    public float FogDensity = 0.01f;

    public EnvironmentSettings Clone() => (EnvironmentSettings)MemberwiseClone();

    /// <summary>How much fog covers a point at <paramref name="distance"/> from the camera, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        return FogMode switch
        {
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => FogEndDistance <= FogStartDistance
                ? (distance >= FogEndDistance ? 1f : 0f)
                : MathX.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance)),
        };
    }
}
