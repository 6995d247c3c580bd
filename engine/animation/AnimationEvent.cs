namespace Engine;

/// <summary>
/// A named call at a normalised time of a state's clip, delivered to the behaviours on the animator's
/// object that have a method of that name taking nothing or one string, int or float (the matching
/// parameter below is passed).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public string functionName = string.Empty;

    /// <summary>0 to 1 along the clip.</summary>
    public float normalizedTime;

    public string stringParameter = string.Empty;
    public float floatParameter;
    public int intParameter;
}
