using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// Blends fog density, ambient light and sun colour towards underwater values by the share of the main camera's
/// near plane that lies below <see cref="WaterObject"/> (a surface whose position and up direction define the
/// water plane), and publishes that share as the global shader value "UnderwaterFactor". Without a surface the
/// fog density is 0 and the colours are those recorded at creation. Runs after the default components, after
/// all per-frame updates; registers itself as the single instance when created.
/// </summary>
[ExecutionOrder(1)]
public sealed class WaterManager : Behaviour
{
    private static int s_underwaterFactor = -1;

    [Authored] private float m_targetFog = 0.015f;
    [Authored] private Color m_sunLight = new(0.35f, 0.6f, 0.75f);
    [Authored] private Color m_ambientLight = new(0.2f, 0.4f, 0.55f);
    [Authored] private ParticleSystem? m_splashFX = null;

    private Camera? m_camera;
    private Color m_originalSunLight;
    private Color m_originalAmbientLight;

    /// <summary>The engine's id of the global shader value "UnderwaterFactor".</summary>
    public static int UnderwaterFactor => s_underwaterFactor >= 0 ? s_underwaterFactor : s_underwaterFactor = ShaderGlobals.PropertyToId("UnderwaterFactor");

    /// <summary>The water surface, or none.</summary>
    public Transform? WaterObject { get; set; }

    /// <summary>The share of the view under water computed on the last frame, 0 to 1.</summary>
    public float CurrentFactor { get; private set; }

    /// <summary>For the level flow; changes nothing that is drawn.</summary>
    public void OnLevelStart()
    {
    }

    /// <summary>
    /// The share of the camera's near plane below the water plane: a ray from the near plane's bottom edge along
    /// the camera's up direction meets the plane at distance d, giving d / height clamped to [0, 1] when that
    /// edge is at or below the surface, else 0.
    /// </summary>
    public static float ComputeUnderwaterFactor(Camera camera, Vector3 waterPosition, Vector3 waterUp)
    {
        var view = camera.Transform;
        var near = camera.NearClipPlane;
        var halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * near;
        var up = view.Up;
        var bottom = view.Position + view.Forward * near - up * halfHeight;
        var planeHeight = 2f * halfHeight;
        if (planeHeight <= 0f || bottom.Y > waterPosition.Y)
        {
            return 0f;
        }

        var denominator = Vector3.Dot(waterUp, up);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return 0f;
        }

        var distance = Vector3.Dot(waterUp, waterPosition - bottom) / denominator;
        return distance > 0f ? Math.Clamp(distance / planeHeight, 0f, 1f) : 0f;
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        if (m_splashFX != null)
        {
            MasterPool.RegisterObject(m_splashFX, true, 2);
        }

        var environment = RenderSettings.Environment;
        var sun = World.Require().GetSystem<RenderingSystem>().FindSun();
        m_originalSunLight = sun != null ? sun.Color : environment.SunColor;
        m_originalAmbientLight = environment.AmbientColor;
        m_camera = Camera.Main;
    }

    protected override void OnLateUpdate()
    {
        var water = WaterObject;
        var factor = 0f;
        if (water != null && EngineObject.IsAlive(water))
        {
            m_camera = m_camera != null && EngineObject.IsAlive(m_camera) ? m_camera : Camera.Main;
            if (m_camera != null)
            {
                factor = ComputeUnderwaterFactor(m_camera, water.Position, water.Up);
            }
        }
        else
        {
            Apply(0f, 0f);
            return;
        }

        ShaderGlobals.SetGlobalFloat(UnderwaterFactor, factor);
        Apply(factor, factor * m_targetFog);
    }

    private void Apply(float factor, float fogDensity)
    {
        CurrentFactor = factor;
        var environment = RenderSettings.Environment;
        environment.FogDensity = fogDensity;
        environment.AmbientColor = Color.Lerp(m_originalAmbientLight, m_ambientLight, factor);
        var sunColor = Color.Lerp(m_originalSunLight, m_sunLight, factor);
        var sun = World.Require().GetSystem<RenderingSystem>().FindSun();
        if (sun != null)
        {
            sun.Color = sunColor;
        }
        else
        {
            environment.SunColor = sunColor;
        }
    }
}
