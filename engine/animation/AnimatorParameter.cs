namespace Engine;

/// <summary>A named parameter of an <see cref="AnimatorController"/> with its default value.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type = AnimatorParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int Hash => Animator.StringToHash(name);
}
