namespace Engine;

/// <summary>
/// A keyframe curve (keys in clip seconds) written to a float while its state plays: on the object at
/// <see cref="path"/> below the animator's object ("" for the object itself), either a transform value
/// ("localPosition.x", "localScale.y", "localEulerAngles.z"...) with <see cref="component"/> "Transform",
/// or a float field or property of the named component type.
/// </summary>
[Serializable]
public sealed class AnimatedProperty
{
    public string path = string.Empty;
    public string component = "Transform";
    public string property = string.Empty;
    public Curve curve = new();
}
