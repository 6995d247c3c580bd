/*
 * Checks how WaterManager sets fog, ambient colour, sun colour and a global shader value from the
 * main camera's height relative to a water surface. The constructor builds the scene without
 * assigning a surface, so a test that needs one sets WaterObject itself. The last test calls the
 * static factor computation directly, without running a frame.
 */
using System.Numerics;
using Engine;

namespace Base.Tests.Effects;

[Collection("Engine")]
public sealed class WaterManagerTests : IDisposable
{
    private static readonly Color SceneAmbient = new(0.5f, 0.5f, 0.5f);
    private static readonly Color SceneSun = new(1f, 0.9f, 0.8f);
    private readonly TestHost m_host = new();
    private readonly Camera m_camera;
    private readonly Light m_sun;
    private readonly Transform m_water;
    private readonly WaterManager m_manager;

    public WaterManagerTests()
    {
        // The ambient and sun colours must be set before the manager is added, because it takes
        // its dry-land colours at creation.
        RenderSettings.Environment.AmbientColor = SceneAmbient;
        m_sun = new SceneObject("Sun").AddComponent<Light>();
        m_sun.Color = SceneSun;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        m_camera = cameraObject.AddComponent<Camera>();
        m_water = new SceneObject("Water").Transform;
        m_manager = new SceneObject("Water Manager").AddComponent<WaterManager>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void WithoutASurface_FogIsZero_AndTheColoursStayAsAtCreation()
    {
        // Both values are changed after creation, so the frames must actively clear the fog and
        // return the sun to SceneSun.
        RenderSettings.Environment.FogDensity = 0.3f;
        m_sun.Color = Color.White;

        m_host.Frames(3);

        Assert.Equal(0f, RenderSettings.Environment.FogDensity);
        Assert.Equal(SceneAmbient, RenderSettings.Environment.AmbientColor);
        Assert.Equal(SceneSun, m_sun.Color);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(5f, 0f)]
    public void ACameraFullyUnderOrAboveWater_GetsFullOrNoUnderwaterLook(float cameraHeight, float factor)
    {
        m_manager.WaterObject = m_water;
        m_camera.Transform.Position = new Vector3(0f, cameraHeight, 0f);

        m_host.Frame();

        Assert.Equal(factor, m_manager.CurrentFactor);
        Assert.Equal(factor, ShaderGlobals.GetGlobalFloat("UnderwaterFactor"));
        // Fog grows with the factor: 1 gives a density of 0.015 and 0 gives none.
        Assert.Equal(factor * 0.015f, RenderSettings.Environment.FogDensity, 5);
    }

    [Fact]
    public void ANearPlaneBottomEdgeExactlyOnTheSurface_GivesNone_HalfUnderGivesHalf()
    {
        var near = m_camera.NearClipPlane;
        // Half the near plane's height is tan(half the field of view) times the near distance,
        // with degrees turned into radians. A camera raised by that amount has the plane's bottom
        // edge at height 0; at height 0 the surface cuts the plane in the middle.
        var halfHeight = MathF.Tan(m_camera.FieldOfView * 0.5f * MathF.PI / 180f) * near;
        m_camera.Transform.Position = new Vector3(0f, halfHeight, -near);
        Assert.Equal(0f, WaterManager.ComputeUnderwaterFactor(m_camera, Vector3.Zero, Vector3.UnitY), 4);

        m_camera.Transform.Position = new Vector3(0f, 0f, -near);
        Assert.Equal(0.5f, WaterManager.ComputeUnderwaterFactor(m_camera, Vector3.Zero, Vector3.UnitY), 4);
    }
}
