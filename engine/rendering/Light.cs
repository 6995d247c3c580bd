namespace Engine;

/// <summary>A light: directional (along its forward, like the sun) or a point light with a range.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Point lights: distance at which the light has faded out.</summary>
    public float Range = 10f;

    protected override void OnEnable() => SceneObject.World?.GetSystem<RenderingSystem>().Add(this);

    protected override void OnDisable() => SceneObject.World?.GetSystem<RenderingSystem>().Remove(this);
}
