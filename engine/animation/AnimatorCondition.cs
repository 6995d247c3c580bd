namespace Engine;

/// <summary>One test of a transition: a parameter against a threshold (ints and floats) or its truth (bools, triggers).</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}
