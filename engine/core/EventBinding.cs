namespace Engine;

/// <summary>
/// One authored call: a method by name on a target object, with an optional fixed argument (a string, number,
/// boolean, or a reference to an object or asset).
/// </summary>
[Serializable]
public sealed class EventBinding
{
    public EngineObject? target;
    public string method = string.Empty;
    public object? arg;

    /// <summary>
    /// A referenced object as a parameter of <paramref name="type"/>: itself, the component of that type on a
    /// referenced scene object, or a referenced component's scene object; none when it is neither.
    /// </summary>
    public static EngineObject? ConvertReference(EngineObject reference, Type type)
    {
        if (type.IsInstanceOfType(reference))
        {
            return reference;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            var owner = reference as SceneObject ?? (reference as Component)?.SceneObject;
            return owner?.GetComponent(type);
        }

        if (type == typeof(SceneObject) && reference is Component component)
        {
            return component.SceneObject;
        }

        return null;
    }
}
