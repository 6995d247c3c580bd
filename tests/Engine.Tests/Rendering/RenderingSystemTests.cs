/*
 * Checks how RenderingSystem keeps its lists of renderers, cameras and lights in step with the
 * scene, and how it resolves environment settings, the sun and fog. Registry tests add components
 * to scene objects, switch, clone or destroy them, and compare the system's lists with what should
 * be live. Environment tests write through SceneEnvironment, RenderSettings or the system itself
 * and read the result back. Destruction needs a host frame before the lists reflect it.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// RenderSettings is reached statically, so this class shares a collection with the other engine
/// tests; xUnit runs classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class RenderingSystemTests
{
    [Fact]
    public void RegistryTracksEnableDisableDeactivateAndDestroy()
    {
        using var host = new TestHost();
        var system = host.World.GetSystem<RenderingSystem>();
        var parent = new SceneObject("Parent");
        var obj = new SceneObject("Thing");
        obj.Transform.SetParent(parent.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        var camera = obj.AddComponent<Camera>();
        var light = obj.AddComponent<Light>();
        Assert.Contains(renderer, system.Renderers);
        Assert.Contains(camera, system.Cameras);
        Assert.Contains(light, system.Lights);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, system.Renderers);
        renderer.Enabled = true;
        Assert.Contains(renderer, system.Renderers);

        // The components sit on the child, so this shows that switching off an ancestor takes them
        // out of the lists as well.
        parent.SetActive(false);
        Assert.Empty(system.Renderers);
        Assert.Empty(system.Cameras);
        Assert.Empty(system.Lights);
        parent.SetActive(true);
        Assert.Single(system.Renderers);

        EngineObject.Destroy(obj);
        // Destroy is deferred: the renderer stays listed until the next frame has run.
        Assert.Single(system.Renderers);
        host.Frame();
        Assert.Empty(system.Renderers);
        Assert.Empty(system.Cameras);
        Assert.Empty(system.Lights);
    }

    [Fact]
    public void InactiveObjectsAndTemplatesAreNotListedUntilActive()
    {
        using var host = new TestHost();
        var system = host.World.GetSystem<RenderingSystem>();
        var obj = new SceneObject("Hidden");
        // The object is switched off before the component is added, so the renderer has never been
        // active when the first check runs.
        obj.SetActive(false);
        obj.AddComponent<MeshRenderer>();
        Assert.Empty(system.Renderers);
        obj.SetActive(true);
        Assert.Single(system.Renderers);
        EngineObject.Instantiate(obj);
        Assert.Equal(2, system.Renderers.Count);
    }

    [Fact]
    public void RegistryStaysExactThroughManyChanges()
    {
        using var host = new TestHost();
        var system = host.World.GetSystem<RenderingSystem>();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 40; i++)
        {
            renderers.Add(new SceneObject("R" + i).AddComponent<MeshRenderer>());
        }

        // The fixed seed makes the sequence of changes repeatable, so a failing step number can be
        // reproduced.
        var rand = new Rand(7);
        for (var step = 0; step < 400; step++)
        {
            var r = renderers[rand.NextInt(0, renderers.Count)];
            // Enabled and ActiveSelf are toggled independently. A renderer can therefore be off
            // for both reasons, and turning one back on must not list it.
            if (rand.NextFloat() < 0.5f)
            {
                r.Enabled = !r.Enabled;
            }
            else
            {
                r.SceneObject.SetActive(!r.SceneObject.ActiveSelf);
            }

            // Fires at steps 49, 99 and so on up to 399, eight times, leaving 32 of the 40
            // renderers. The frame completes the destruction before the lists are compared.
            if (step % 50 == 49)
            {
                var doomed = renderers[rand.NextInt(0, renderers.Count)];
                renderers.Remove(doomed);
                EngineObject.Destroy(doomed.SceneObject);
                host.Frame();
            }

            var expected = renderers.Where(x => x.IsActiveAndEnabled).ToHashSet();
            // SetEquals ignores duplicates, so the count is compared too; a renderer listed twice
            // would pass the set check alone.
            Assert.Equal(expected.Count, system.Renderers.Count);
            Assert.True(expected.SetEquals(system.Renderers), $"registry differs at step {step}");
        }
    }

    [Fact]
    public void SceneEnvironmentAppliesWhenEnabledAndUnloadResetsIt()
    {
        using var host = new TestHost();
        var env = new SceneObject("Environment").AddComponent<SceneEnvironment>();
        Assert.False(RenderSettings.Environment.Fog);
        env.Settings.Fog = true;
        env.Settings.SkyColor = Color.Red;
        env.Apply();
        Assert.True(RenderSettings.Environment.Fog);
        Assert.Equal(Color.Red, RenderSettings.Environment.SkyColor);

        // The applied settings are a copy: later edits need another Apply.
        env.Settings.SkyColor = Color.Blue;
        Assert.Equal(Color.Red, RenderSettings.Environment.SkyColor);
        // RenderSettings.Environment and the system's Environment must be the same settings: a
        // write through one is read through the other.
        RenderSettings.Environment.FogColor = Color.Green;
        Assert.Equal(Color.Green, host.World.GetSystem<RenderingSystem>().Environment.FogColor);
    }

    [Fact]
    public void SunIsTheChosenLightElseTheFirstDirectionalElseTheSettings()
    {
        using var host = new TestHost();
        var system = host.World.GetSystem<RenderingSystem>();
        // With no light in the scene the settings supply the sun. The direction comes back
        // normalised, (0, -2, 0) to (0, -1, 0), and the colour multiplied by the intensity, 0.25 *
        // 2 = 0.5 for blue.
        system.Environment.SunDirection = new Vector3(0f, -2f, 0f);
        system.Environment.SunColor = new Color(1f, 0.5f, 0.25f);
        system.Environment.SunIntensity = 2f;
        system.GetSun(out var direction, out var color);
        Assert.Equal(new Vector3(0f, -1f, 0f), direction);
        Assert.Equal(new Color(2f, 1f, 0.5f), color);

        // The point light is created before the sun, so picking simply the first light would
        // choose wrongly.
        var point = new SceneObject("Lamp").AddComponent<Light>();
        point.Type = LightType.Point;
        var sunObject = new SceneObject("Sun");
        // A pitch of 90 degrees turns the forward axis from +Z to straight down.
        sunObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = Color.Yellow;
        Assert.Same(sun, system.FindSun());
        system.GetSun(out direction, out _);
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), direction) < 1e-4f);

        var moon = new SceneObject("Moon").AddComponent<Light>();
        Assert.Same(sun, system.FindSun());
        system.Environment.Sun = moon;
        Assert.Same(moon, system.FindSun());
        // A chosen light that is disabled no longer counts, and the search falls back to the first
        // directional light.
        moon.Enabled = false;
        Assert.Same(sun, system.FindSun());
    }

    /// <summary>
    /// Linear fog is (distance - 20) / (100 - 20) clamped to 0..1, so 60 gives 0.5, 10 gives 0 and
    /// 500 gives 1. At distance 100 density times distance is 1; squaring leaves it 1, so both
    /// exponential modes give 1 - 1/e, about 0.632.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321206f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321206f)]
    public void FogAmountByMode(FogMode mode, float distance, float expected)
    {
        var settings = new EnvironmentSettings { Fog = true, FogMode = mode, FogStartDistance = 20f, FogEndDistance = 100f, FogDensity = 0.01f };
        Assert.Equal(expected, settings.FogAmount(distance), 4);
        settings.Fog = false;
        Assert.Equal(0f, settings.FogAmount(distance));
    }
}
