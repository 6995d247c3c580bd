namespace Engine;

/// <summary>One authored call: a method by name on a target object, with an optional fixed argument.</summary>
[Serializable]
public sealed class EventBinding
{
    public EngineObject? target;
    public string method = string.Empty;
    public object? arg;
}
